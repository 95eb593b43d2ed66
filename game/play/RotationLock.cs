using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>Holds its object's world rotation fixed, whatever its parents do. Main thread; lives with its scene.</summary>
public class RotationLock : Behaviour
{
    /// <summary>Euler degrees of the locked rotation, unless <see cref="fetchOnEnable"/>.</summary>
    public Vector3 rotation;

    public Quaternion lockedRotation = Quaternion.Identity;

    /// <summary>Lock the rotation the object has when enabled.</summary>
    public bool fetchOnEnable;

    protected override void OnEnable()
    {
        lockedRotation = fetchOnEnable ? Transform.Rotation : EulerAngles.ToQuaternion(rotation);
    }

    protected override void Update() => Transform.Rotation = lockedRotation;
}
