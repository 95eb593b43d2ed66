using Engine;

namespace Game.UI;

/// <summary>
/// Starts its children's looping animations out of step (a wave), once time runs, then hands the children to
/// its own parent and removes itself. Main thread; lives two frames after time first runs.
/// </summary>
public class DelayedAnimationGroup : Behaviour
{
    /// <summary>Fraction of a cycle between neighbours.</summary>
    public float PhaseDifference;

    /// <summary>Fraction of a cycle of the first child.</summary>
    public float PhaseOffset;

    public bool FirstFrame = true;
    public List<Animator> Animators = new();

    protected override void Start()
    {
        Animators.Clear();
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<Animator>() is { } animator)
                Animators.Add(animator);
    }

    protected override void Update()
    {
        if (FirstFrame)
        {
            // Waits out stopped time: the phases only hold if every child starts in the same running frame.
            if (Time.TimeScale == 1f)
                FirstFrame = false;
            return;
        }
        for (var i = 0; i < Animators.Count; i++)
        {
            var state = Animators[i].GetCurrentStateInfo(0);
            Animators[i].Play(state.NameHash, 0, (PhaseOffset + i * PhaseDifference) % 1f);
        }
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).SetParent(Transform.Parent);
        SceneObject.Destroy(SceneObject);
    }
}
