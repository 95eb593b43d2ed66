using System.Collections;
using System.Numerics;
using Engine;
using Framework;
using Game.Core;

namespace Game.Play;

/// <summary>
/// Turns the course about the world x axis in quarter turns after swipes: runs a turn over physics steps,
/// reports each step's angle through <see cref="OnRotated"/>, reverses a turn that would drive the ball into an
/// obstacle, and turns the course back to its start when the level run asks. On the ball, main thread.
/// </summary>
public class PlayerRotation : Behaviour
{
    public delegate void Rotated(float deg);

    /// <summary>Degrees per second of a turn.</summary>
    public const float rotationSpeed = 225f;

    public const float rotationMaxDeg = 90f;

    public static readonly Vector3 backMovementVector = new(1f, 0f, 0f);

    public SceneObject? sphere;

    public Animator? anim;

    public Rigidbody? rigid;

    public Transform? theTransform;

    public ShadowSphere? shadowSphereSkript;

    public bool turnLeft;

    public bool turnRight;

    public bool turnBackLeft;

    public bool turnBackRight;

    /// <summary>Angle of the turn under way, degrees: positive for left, negative for right.</summary>
    public float totalRotation;

    public bool allowRotation = true;

    public bool playRoatationAnimation = true;

    public bool playerIsBreaking;

    public int startYPosOfCubeUnderPlayer;

    public float knockbackForce = 2f;

    public EventList rotationStarted = new();

    public EventList rotationEnded = new();

    private static Rotated? onRotated;

    /// <summary>Raised for every partial turn with its angle in degrees.</summary>
    public static event Rotated OnRotated
    {
        add => onRotated += value;
        remove => onRotated -= value;
    }

    public bool PlayRoatationAnimation
    {
        get => playRoatationAnimation;
        set => playRoatationAnimation = value;
    }

    /// <summary>The level's row locks turning; leaving a gate must not unlock it.</summary>
    private bool rotationLocked;

    private readonly RaycastHit[] blockHits = new RaycastHit[5];

    protected override void Awake()
    {
        theTransform = Transform;
        rigid = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
    }

    protected override void Start()
    {
        var row = Scenes.FindObjectOfType<ConfigurationManager>()?.GetCurrentLevelConfigData();
        rotationLocked = row?.RotationLocked ?? false;
        allowRotation = !rotationLocked;
        try
        {
            if (shadowSphereSkript is null)
                shadowSphereSkript = Scenes.FindObjectOfType<ShadowSphere>();
            if (anim is null && sphere.IsAlive())
                anim = sphere.GetComponent<Animator>();
        }
        catch (Exception e)
        {
            DebugHelper.LogWarning("PlayerRotation could not find its shadow sphere or animator: " + e);
        }
    }

    public void OnSwipeUp()
    {
        if (!IsTurnLeftAllowed())
            return;
        turnLeft = true;
        StartTurn(SoundManager.SFXTarget.PlatformLeft);
    }

    public void OnSwipeDown()
    {
        if (!IsTurnRightAllowed())
            return;
        turnRight = true;
        StartTurn(SoundManager.SFXTarget.PlatformRight);
    }

    private void StartTurn(SoundManager.SFXTarget sound)
    {
        SoundManager.PlaySFX(theTransform!.Position, sound);
        startYPosOfCubeUnderPlayer = (int)MathF.Floor(HeightOfCubeUnderneath());
        // "ShallSwipe" is a flag: setting it stands for the trigger, and the ball's step clears it.
        if (playRoatationAnimation && anim is not null)
            anim.SetBool("ShallSwipe", true);
        rotationStarted.Invoke();
    }

    private float HeightOfCubeUnderneath()
    {
        var p = theTransform!.Position;
        if (p.Y <= 1f)
            return 0f;
        return Physics.Raycast(p, -Vector3.UnitY, out var hit, Math.Clamp(p.Y + 0.5f, 1f, 2.5f), -1025)
            ? hit.Transform!.Position.Y
            : 0f;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (turnLeft && !turnRight)
        {
            if (turnBackLeft)
                StepBack(dt, 1f);
            else if (MathF.Abs(totalRotation) < rotationMaxDeg && IsTurnLeftAllowed())
                StepForward(dt, 1f);
            else
                EndTurn();
        }
        if (turnRight && !turnLeft)
        {
            if (turnBackRight)
                StepBack(dt, -1f);
            else if (MathF.Abs(totalRotation) < rotationMaxDeg && IsTurnRightAllowed())
                StepForward(dt, -1f);
            else
                EndTurn();
        }
    }

    /// <summary>One step of a turn; <paramref name="sign"/> is +1 for left, -1 for right.</summary>
    private void StepForward(float dt, float sign)
    {
        var done = sign * totalRotation;
        var d = MathF.Min(dt * rotationSpeed, rotationMaxDeg - done);
        if (d <= 0f)
            return;
        DoRotate(sign * d);
        totalRotation += sign * d;
    }

    private void StepBack(float dt, float sign)
    {
        var left = sign * totalRotation;
        if (left > 0f)
        {
            var d = MathF.Min(dt * rotationSpeed, left);
            DoRotate(-sign * d);
            totalRotation -= sign * d;
            if (sign * totalRotation > 0f)
                return;
        }
        totalRotation = 0f;
        if (sign > 0f)
            turnLeft = turnBackLeft = false;
        else
            turnRight = turnBackRight = false;
        rotationEnded.Invoke();
    }

    private void EndTurn()
    {
        if (turnLeft)
            turnLeft = false;
        else
            turnRight = false;
        totalRotation = 0f;
        startYPosOfCubeUnderPlayer = 0;
        rotationEnded.Invoke();
    }

    private void DoRotate(float deg)
    {
        theTransform!.RotateAround(Vector3.Zero, Vector3.UnitX, deg);
        try
        {
            onRotated?.Invoke(deg);
        }
        catch (Exception e)
        {
            DebugHelper.LogError("Exception in DoRotate_OnRotation() failed !");
            DebugHelper.LogException(e);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!turnLeft && !turnRight)
            return;
        var other = collision.SceneObject;
        var tag = other.Tag;
        var aborts = (tag == "ObstacleCube" && !playerIsBreaking) || tag is "NoBreakObstacleCube" or "ShiftCube" or "Ramp" or "RampSmall";
        if (!aborts || shadowSphereSkript is null)
            return;
        shadowSphereSkript.UpdatePosition();
        var contact = collision.GetContact(0);
        var face = CubeCollisionHelper.GetSideOfCollision(contact, shadowSphereSkript.Transform);
        if (face is CubeCollisionHelper.CubeFace.front or CubeCollisionHelper.CubeFace.top)
            return;
        var p = theTransform!.Position;
        var side = turnLeft ? Vector3.UnitZ : -Vector3.UnitZ;
        var hits = Physics.RaycastNonAlloc(new Vector3(contact.Point.X, p.Y, p.Z) + side * 0.5f, side, blockHits, 1f);
        if (face == CubeCollisionHelper.CubeFace.bottom && hits == 0)
            return;
        var objectPosition = other.Transform.Position;
        if (tag is "Ramp" or "RampSmall")
            objectPosition.Y += 1f;
        var w = (int)MathF.Floor(Vector3.Distance(new Vector3(p.X, 0f, 0f), objectPosition));
        if (startYPosOfCubeUnderPlayer >= w)
            return;
        SoundManager.PlaySFX(p, SoundManager.SFXTarget.RotationBlocked);
        if (turnLeft)
            turnBackLeft = true;
        else
            turnBackRight = true;
        rigid!.Velocity = new Vector3(backMovementVector.X * knockbackForce, backMovementVector.Y, backMovementVector.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "ShiftCube" && (turnLeft == turnRight))
            allowRotation = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A gate pauses turning while the ball is inside it; a level that locks turning stays locked.
        if (other.SceneObject.Tag == "ShiftCube")
            allowRotation = !rotationLocked;
    }

    /// <summary>Turns the course back to its start orientation at 225 degrees per second of real time.</summary>
    public void rotateToStartPosition()
    {
        var parent = theTransform!.Parent;
        var d = Vector3.Transform(Vector3.UnitZ, parent?.LocalRotation ?? Quaternion.Identity);
        float total;
        if (MathF.Abs(d.Y) <= MathF.Abs(d.Z))
        {
            if (d.Z >= 0f)
                return;
            total = 180f;
        }
        else
        {
            total = d.Y > 0f ? 90f : -90f;
        }
        StartRoutine(RotateLane(total));
    }

    public IEnumerator RotateLane(float totalDegree)
    {
        var turned = 0f;
        var sign = MathF.Sign(totalDegree);
        while (turned < MathF.Abs(totalDegree))
        {
            // Real time, not scaled time divided by the scale: the two agree frame by frame, but the scaled frame
            // time of a frame whose scale has just changed (time stopped for the turn back) would turn it all at once.
            var s = MathF.Min(Time.UnscaledDeltaTime * rotationSpeed, MathF.Abs(totalDegree) - turned);
            DoRotate(-sign * s);
            turned += s;
            yield return null;
        }
    }

    public void OnBreakStarted() => playerIsBreaking = true;

    public void OnBreakEnded() => playerIsBreaking = false;

    public bool IsTurnLeftAllowed() => allowRotation && !turnRight && !turnBackLeft && !turnBackRight;

    public bool IsTurnRightAllowed() => allowRotation && !turnLeft && !turnBackLeft && !turnBackRight;
}
