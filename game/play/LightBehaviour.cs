using Engine;

namespace Game.Play;

/// <summary>Light settings kept with a level's lights; it does nothing itself. Main thread; lives with its scene.</summary>
public class LightBehaviour : Behaviour
{
    public bool RotateAroundX;

    public bool RotateAroundY;

    public bool RotateAroundZ;

    public bool RotateSpeed;

    public bool RotateDistance;
}
