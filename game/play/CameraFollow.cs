using System.Numerics;
using Engine;
using Framework;

namespace Game.Play;

/// <summary>
/// The camera rig, parent of the level's main camera: after every frame it follows the ball along the course,
/// adapts its offsets and field of view to the screen's aspect ratio, plays the home-straight camera move, and
/// drives back along the course during tutorial setbacks. One per level scene; main thread.
/// </summary>
public class CameraFollow : Behaviour
{
    public delegate void FinishedMovingBackwards();

    public Camera? Camera;

    /// <summary>Carries the triggers "MoveBehindPlayer" and "ResetMovement".</summary>
    public Animator? CameraAnimator;

    /// <summary>How far the target stays ahead of the ball in x.</summary>
    public float DistanceInFront = 0.7f;

    public float XOffset = 1f;

    /// <summary>Absolute height of the rig, not relative to the ball.</summary>
    public float YOffset = 2f;

    public bool ShiftByRatio = true;

    /// <summary>Degrees, x offset and height added per unit of aspect below the reference ratio.</summary>
    public float FOVShiftNegativeStrength = 1f;

    public float XOffsetNegativeStrength;

    public float YOffsetNegativeStrength;

    /// <summary>Degrees, x offset and height added per unit of aspect above the reference ratio.</summary>
    public float FOVShiftPositiveStrength = 1f;

    public float XOffsetPositiveStrength;

    public float YOffsetPositiveStrength;

    /// <summary>Width over height the offsets are given for.</summary>
    public float ReferenceRatio = 1.7777778f;

    /// <summary>Field of view in degrees at the reference ratio.</summary>
    public float ReferenceFOV = 60f;

    public Transform? PlayerTransform;

    public Transform? OwnTransform;

    public bool IsMovingBackwards;

    public float DistanceToMoveBackwards = -1f;

    /// <summary>Units per second of a drive back that was given no time.</summary>
    public float InitMovingBackwardsVelocity = 5f;

    /// <summary>Units per second of the running drive; any negative value means "not set".</summary>
    public float CurrentMovingBackwardsVelocity = -1f;

    /// <summary>Scales the ball's x speed into the home-straight animation speed.</summary>
    public float AnimationSpeedModifier = 0.2f;

    public bool PlayerIsInFrontOfGoal;

    /// <summary>Follow rate: the interpolation factor per second.</summary>
    public float XSpeed = 6f;

    private static FinishedMovingBackwards? onFinishedBackwardDriving;

    public static event FinishedMovingBackwards OnFinishedBackwardDriving
    {
        add => onFinishedBackwardDriving += value;
        remove => onFinishedBackwardDriving -= value;
    }

    /// <summary>One step of following, or of the drive back; runs after every frame.</summary>
    public void TrackPlayer()
    {
        if (Camera is not { IsActiveAndEnabled: true } || OwnTransform is null)
            return;
        var x = XOffset;
        var y = YOffset;
        if (ShiftByRatio)
        {
            var c = (float)Screen.Width / Screen.Height - ReferenceRatio;
            var fov = ReferenceFOV;
            if (c < -0.01f)
            {
                x += XOffsetNegativeStrength * MathF.Abs(c);
                if (!PlayerIsInFrontOfGoal)
                    y += YOffsetNegativeStrength * MathF.Abs(c);
                fov += FOVShiftNegativeStrength * MathF.Abs(c);
            }
            else if (c > 0.01f)
            {
                x += XOffsetPositiveStrength * c;
                if (!PlayerIsInFrontOfGoal)
                    y += YOffsetPositiveStrength * c;
                fov += FOVShiftPositiveStrength * c;
            }
            Camera.FieldOfView = fov;
        }
        if (IsMovingBackwards)
        {
            var v = CurrentMovingBackwardsVelocity;
            if (v < 0f)
                v = CurrentMovingBackwardsVelocity = InitMovingBackwardsVelocity;
            var step = v * Time.DeltaTime;
            OwnTransform.Translate(new Vector3(step, 0f, 0f), Space.World);
            DistanceToMoveBackwards -= step;
            if (DistanceToMoveBackwards <= 0.2f)
            {
                onFinishedBackwardDriving?.Invoke();
                IsMovingBackwards = false;
                CurrentMovingBackwardsVelocity = -1f;
            }
            return;
        }
        if (PlayerTransform is null)
            return;
        var own = OwnTransform.Position;
        var target = new Vector3(PlayerTransform.Position.X + x - DistanceInFront, y, own.Z);
        OwnTransform.Position = Vector3.Lerp(own, target, MathF.Min(Time.DeltaTime * XSpeed, 1f));
    }

    /// <summary>Bound by the ball to its home-straight event.</summary>
    public void AnimateOnHomeStraight()
    {
        CameraAnimator?.ResetTrigger("ResetMovement");
        if (IsMovingBackwards)
            return;
        PlayerIsInFrontOfGoal = true;
        if (CameraAnimator is null)
            return;
        var vx = PlayerTransform?.SceneObject.GetComponent<Rigidbody>()?.Velocity.X ?? 0f;
        CameraAnimator.Speed = MathF.Max(1f, MathF.Abs(vx) * AnimationSpeedModifier);
        CameraAnimator.SetTrigger("MoveBehindPlayer");
    }

    public void ResetAnimation()
    {
        if (CameraAnimator is not null)
            CameraAnimator.Speed = 1f;
        PlayerIsInFrontOfGoal = false;
        CameraAnimator?.ResetTrigger("MoveBehindPlayer");
        CameraAnimator?.SetTrigger("ResetMovement");
    }

    /// <summary>Drives back by <paramref name="xMovement"/> at <see cref="InitMovingBackwardsVelocity"/>.</summary>
    public void StartBackwardMovement(float xMovement)
    {
        if (IsMovingBackwards)
            return;
        ResetAnimation();
        IsMovingBackwards = true;
        DistanceToMoveBackwards = xMovement;
    }

    /// <summary>Drives back by <paramref name="xMovement"/> in <paramref name="timeToDriveBack"/> seconds; a negative speed runs at the initial one.</summary>
    public void StartBackwardMovement(float xMovement, float timeToDriveBack)
    {
        if (IsMovingBackwards)
            return;
        StartBackwardMovement(xMovement);
        CurrentMovingBackwardsVelocity = xMovement / timeToDriveBack;
    }

    protected override void Awake()
    {
        try
        {
            OwnTransform = Transform;
            PlayerTransform = SceneObject.FindWithTag("Player")?.Transform;
        }
        catch (Exception)
        {
            DebugHelper.LogWarning("Problem in CameraFollow Script occured.");
        }
    }

    protected override void LateUpdate() => TrackPlayer();
}
