using Engine;

namespace Game.Play;

/// <summary>
/// Drawing settings for trigger volumes in the level editor. It has no behaviour in the game, which never runs
/// on an editor platform. Main thread; lives with its scene.
/// </summary>
public class TriggerEditorHelper : Behaviour
{
    public enum DrawTarget
    {
        Self = 0,
        Colliders = 1,
    }

    public enum DrawType
    {
        Wire = 0,
        Polygon = 1,
    }

    public Collider?[] colliderToDraw = [];

    public DrawTarget drawTarget;

    public DrawType drawType;

    public Color color = new(0f, 0f, 1f);

    public bool showTriggerName = true;
}
