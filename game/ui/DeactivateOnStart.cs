using Engine;

namespace Game.UI;

/// <summary>Hides its object after a number of frames (0: on its first frame) and removes itself. Main thread.</summary>
public class DeactivateOnStart : Behaviour
{
    public int SkipFrames;

    protected override void Start()
    {
        if (SkipFrames == 0)
            Finish();
    }

    protected override void Update()
    {
        if (SkipFrames <= 0)
            Finish();
        else
            SkipFrames--;
    }

    private void Finish()
    {
        SceneObject.SetActive(false);
        SceneObject.Destroy(this);
    }
}
