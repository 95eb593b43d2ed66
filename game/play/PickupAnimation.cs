/*
 * Moves a collected item across the screen to a HUD element and runs its reward at the end.
 * StartAnimation makes the item a child of the camera and works out both end points in camera
 * space. Update then takes phase from 0 to 1 for the running stage and calls StageEnded, which
 * either begins the second stage or collects the item and schedules its deactivation. SetUp has to
 * come first, so both Start and StartAnimation call it, and whichever is earlier does the work.
 */
using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// The two-stage flight of a taken pick-up from its place in the course to its HUD counter, in the main
/// camera's space (so it keeps its place on screen while the camera moves), with a trail of particles. The
/// reward runs on arrival. Main thread; lives with its level scene.
/// </summary>
public class PickupAnimation : Behaviour
{
    public string GUITargetTag = "";

    /// <summary>Normalized point of the target for the first stage: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 TargetPivot = new(0.5f, 0.5f);

    /// <summary>
    /// Maps phase to the share of the way covered in X. Y has its own curve, so two different
    /// curves bend the path.
    /// </summary>
    public AnimationCurve XCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public AnimationCurve YCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public string AnimationName = "";

    public float TransitionDuration = 1f;

    /// <summary>Seconds from arrival until the object is deactivated.</summary>
    public float WaitUntilDeactivate = 2f;

    public bool DoSecondLinear;

    public float SecondTransitionDuration = 0.5f;

    public AnimationCurve SecondXCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public AnimationCurve SecondYCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public Vector2 SecondTargetPivot = new(0.5f, 0.5f);

    public int ParticlesPerSecond = 20;

    public CollectibleParticles.PARTICLE_TYPE ParticleType;

    public Color PowerupParticleColor = Color.White;

    public Camera? mainCamera;

    public RectTransform? targetRectTransform;

    public bool playingAnimation;

    public bool inSecondAnimation;

    public Vector3 startPosition;

    public Vector3 endPosition;

    /// <summary>
    /// Progress of the current stage from 0 to 1. It drops back to 0 for a second stage and stays
    /// at 1 after the last one, which is what stops Update.
    /// </summary>
    public float phase;

    public float particlePer;

    public float time;

    /// <summary>
    /// The value of time at which the next trail particle is due.
    /// </summary>
    public float particleTimer;

    private Animator? animator;

    private ItemPickup? itemPickup;

    private bool setUp;

    protected override void Start() => SetUp();

    public void StartAnimation()
    {
        SetUp();
        if (!mainCamera.IsAlive())
        {
            // Nothing to fly across: the pick-up is collected where it is, so its reward is not lost.
            itemPickup?.OnItemCollect();
            Invoke(nameof(Deactivate), WaitUntilDeactivate);
            return;
        }
        var cameraTransform = mainCamera.Transform;
        var depth = mainCamera.WorldToScreenPoint(Transform.Position).Z;
        // The world position is kept through the change of parent, so the local position read next
        // is where the item is seen now.
        Transform.SetParent(cameraTransform, worldPositionStays: true);
        startPosition = Transform.LocalPosition;
        // The target point is taken at the item's own depth, so Update only has to change X and Y
        // and can leave Z alone.
        endPosition = cameraTransform.InverseTransformPoint(HudTarget.WorldPointTopLeft(mainCamera, targetRectTransform, TargetPivot, depth));
        playingAnimation = true;
        if (animator is not null && AnimationName.Length > 0)
            animator.Play(AnimationName);
        var flight = TransitionDuration + SecondTransitionDuration;
        if (ParticleType == CollectibleParticles.PARTICLE_TYPE.POWERUP)
            CollectibleParticles.AttachPowerupParticle(Transform, flight, PowerupParticleColor);
        else if (ParticleType == CollectibleParticles.PARTICLE_TYPE.BOOSTER)
            CollectibleParticles.AttachBoosterParticle(Transform, flight);
    }

    /// <summary>Called by name once the pick-up has rested at its counter.</summary>
    public void Deactivate() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (!playingAnimation || phase >= 1f)
            return;
        var dt = Time.DeltaTime;
        // A frame of 0.02 s in a one-second stage adds 0.02. The cap makes the last step land
        // exactly on 1, so the curves are read at their end.
        phase = MathF.Min(1f, phase + dt / (inSecondAnimation ? SecondTransitionDuration : TransitionDuration));
        var xCurve = inSecondAnimation ? SecondXCurve : XCurve;
        var yCurve = inSecondAnimation ? SecondYCurve : YCurve;
        var local = Transform.LocalPosition;
        // float.Lerp does not clamp, so a curve that leaves the range 0 to 1 carries the item past
        // an end point.
        Transform.LocalPosition = new Vector3(
            float.Lerp(startPosition.X, endPosition.X, xCurve.Evaluate(phase)),
            float.Lerp(startPosition.Y, endPosition.Y, yCurve.Evaluate(phase)),
            local.Z);
        if (ParticleType != CollectibleParticles.PARTICLE_TYPE.POWERUP)
            EmitTrail(dt);
        if (phase >= 1f)
            StageEnded();
    }

    private void EmitTrail(float dt)
    {
        time += dt;
        if (time <= particleTimer)
            return;
        // Catches up after a long frame. At 20 particles per second and a first frame of 0.12 s,
        // particles due at 0, 0.05 and 0.10 are emitted together and the next is due at 0.15.
        do
        {
            var offset = new Vector3(Randomness.Shared.NextSingle(), Randomness.Shared.NextSingle(), Randomness.Shared.NextSingle()) * 0.4f - new Vector3(0.2f);
            // The last argument shrinks from 0.6 at the start of a stage to 0.2 at its end.
            CollectibleParticles.Emit(ParticleType, Transform.Position + offset, (1f - phase) * 0.4f + 0.2f);
            particleTimer += particlePer;
        }
        while (particleTimer < time);
    }

    private void StageEnded()
    {
        if (inSecondAnimation || !DoSecondLinear)
        {
            itemPickup?.OnItemCollect();
            Invoke(nameof(Deactivate), WaitUntilDeactivate);
            return;
        }
        // The second stage starts from where the first really ended, and the depth is measured
        // again for its target.
        startPosition = Transform.LocalPosition;
        var depth = mainCamera!.WorldToScreenPoint(Transform.Position).Z;
        endPosition = mainCamera.Transform.InverseTransformPoint(HudTarget.WorldPointTopLeft(mainCamera, targetRectTransform, SecondTargetPivot, depth));
        phase = 0f;
        inSecondAnimation = true;
    }

    private void SetUp()
    {
        if (setUp)
            return;
        setUp = true;
        animator = GetComponent<Animator>();
        itemPickup = GetComponent<ItemPickup>();
        if (!mainCamera.IsAlive())
            mainCamera = SceneObject.Find("MainCamera")?.GetComponent<Camera>();
        // A target assigned beforehand is kept; the tag is searched only when there is none.
        targetRectTransform ??= HudTarget.FindByTag(GUITargetTag);
        particlePer = 1f / ParticlesPerSecond;
    }
}
