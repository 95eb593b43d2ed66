using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Keeps a coin facing the camera while it is on screen; a coin never seen never turns. Main thread; lives
/// with its level scene.
/// </summary>
public class CoinRotation : Behaviour
{
    public static float rotationThreshold = 0.001f;

    public bool rotationEnabled;

    public Transform? theTransform;

    public Transform? theCameraTransform;

    protected override void Awake()
    {
        theTransform = Transform;
        theCameraTransform = Camera.Main?.Transform;
    }

    protected override void OnBecameVisible() => rotationEnabled = true;

    protected override void OnBecameInvisible() => rotationEnabled = false;

    protected override void Update()
    {
        if (!rotationEnabled || theTransform is null)
            return;
        if (!theCameraTransform.IsAlive())
            theCameraTransform = Camera.Main?.Transform;
        if (theCameraTransform is null)
            return;
        var look = theCameraTransform.Position - theTransform.Position;
        if (look == Vector3.Zero)
            return;
        var wanted = Orientation.LookRotation(look, Vector3.UnitY);
        if (!BaseMath.FastApproximately(wanted, theTransform.Rotation, rotationThreshold, true))
            theTransform.LookAt(theCameraTransform.Position);
    }

}
