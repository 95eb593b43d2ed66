using Engine;

namespace Game.Play;

/// <summary>
/// Combines the meshes below its object into static batches with the object as batch root, so the batch moves
/// with it; optionally a few frames after it is enabled. Main thread; lives with its scene. Switching it off
/// does not undo a batch.
/// </summary>
public class LocalStaticBatching : Behaviour
{
    /// <summary>Frames to wait before batching.</summary>
    public int skipFrames;

    protected override void OnEnable()
    {
        if (skipFrames == 0)
            DoBatching();
    }

    protected override void Update()
    {
        if (skipFrames <= 0)
            return;
        skipFrames--;
        if (skipFrames == 0)
            DoBatching();
    }

    public void DoBatching() => StaticBatching.Combine(SceneObject);
}
