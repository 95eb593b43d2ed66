using Engine;

namespace Game.Play;

/// <summary>
/// Scrolls a tube's texture by feeding its shader a clock that wraps every 1 / <see cref="Speed"/> seconds, so
/// the value stays small however long the level runs. Main thread; lives with its level scene.
/// </summary>
public class RotatingTube : Behaviour
{
    public float Speed = 0.06f;

    public float ResetAt = 1f / 0.06f;

    public float CurrentTime;

    private Material? material;

    protected override void Start()
    {
        ResetAt = 1f / Speed;
        material = GetComponent<Renderer>()?.Material;
    }

    protected override void Update()
    {
        CurrentTime += Time.DeltaTime;
        // Whole periods only, so the clock stays in (0, ResetAt] even after a frame spanning several.
        while (CurrentTime > ResetAt)
            CurrentTime -= ResetAt;
        material?.SetFloat("_CurrentTime", CurrentTime);
    }
}
