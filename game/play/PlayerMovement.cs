using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// Applies the ball's constant roll force: a continuous force every physics step, or an impulse after every
/// frame. On the ball, main thread, lives with the scene.
/// </summary>
public class PlayerMovement : Behaviour
{
    /// <summary>How the stored force reaches the body. Stored as int.</summary>
    public enum UpdateModes
    {
        FixedUpdate = 0,
        LateUpdate = 1,
        LateUpdateSmoothed = 2,
    }

    public UpdateModes UpdateMode = UpdateModes.FixedUpdate;

    public Rigidbody? thisRigidbody;

    public Vector3 thisConstantForce = Vector3.Zero;

    protected override void Awake() => thisRigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (UpdateMode == UpdateModes.FixedUpdate && !TimeScaleHelper.IsTimeStopped())
            thisRigidbody?.AddForce(thisConstantForce);
    }

    protected override void LateUpdate()
    {
        if (UpdateMode == UpdateModes.FixedUpdate || TimeScaleHelper.IsTimeStopped())
            return;
        // The engine keeps no separate smoothed frame time; the frame time stands for it.
        var frame = Math.Clamp(Time.DeltaTime, 0f, 1f);
        thisRigidbody?.AddForce(new Vector3(thisConstantForce.X * frame, 0f, 0f), ForceMode.Impulse);
    }

    /// <summary>Only a force whose x differs replaces the stored one.</summary>
    public void SetConstantForce(float force)
    {
        if (thisConstantForce.X != force)
            thisConstantForce = new Vector3(force, 0f, 0f);
    }

    /// <summary>Only a force whose x differs replaces the stored one.</summary>
    public void SetConstantForce(Vector3 force)
    {
        if (thisConstantForce.X != force.X)
            thisConstantForce = force;
    }
}
