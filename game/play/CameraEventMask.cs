using Engine;

namespace Game.Play;

/// <summary>Limits which layers take pointer events through each listed camera; set once when created.</summary>
public class CameraEventMask : Behaviour
{
    public Camera?[] on = [];

    /// <summary>Layer mask of the objects that receive pointer events.</summary>
    public int eventMask;

    protected override void Awake()
    {
        foreach (var camera in on)
            if (camera is not null)
                camera.EventMask = eventMask;
    }
}
