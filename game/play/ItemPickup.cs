using System.Numerics;
using Engine;
using Framework.Curves;

namespace Game.Play;

/// <summary>
/// The collection of one pick-up: when the ball takes it, its colliders go off, its popup and effects show and
/// its flight to the HUD starts; the ball's reward runs only when the flight ends. Main thread; lives with its
/// level scene.
/// </summary>
public class ItemPickup : Behaviour
{
    /// <summary>The reward, set by the ball before <see cref="Activate"/>.</summary>
    public Action? onItemCollect;

    /// <summary>Hidden on activation.</summary>
    public SceneObject? TextContainer;

    /// <summary>Shown on activation.</summary>
    public SceneObject? ParticleObject;

    /// <summary>State the animator plays on activation; empty = none.</summary>
    public string AnimationName = "";

    public AnimateOverCurve? CurveAnimation;

    public Curve? Curve;

    public bool animationOngoing;

    public ItemExplosionEffect? itemExplosionEffect;

    public BoxCollider? boxCollider;

    public SphereCollider? sphereCollider;

    public Animator? animator;

    public Animation? _animation;

    public PickupAnimation? pickupAnimation;

    protected override void Awake()
    {
        itemExplosionEffect ??= GetComponent<ItemExplosionEffect>();
        boxCollider ??= GetComponent<BoxCollider>();
        sphereCollider ??= GetComponent<SphereCollider>();
        animator ??= GetComponent<Animator>();
        _animation ??= GetComponent<Animation>();
        pickupAnimation ??= GetComponent<PickupAnimation>();
    }

    public bool isAnimationOngoing() => animationOngoing;

    public void Activate()
    {
        animationOngoing = true;
        if (itemExplosionEffect is not null)
            itemExplosionEffect.Enabled = false;
        TextContainer?.SetActive(false);
        GetComponent<Game.UI.PopupTextEmitter>()?.ShowValuePopup();
        ParticleObject?.SetActive(true);
        if (animator is not null && AnimationName.Length > 0)
            animator.Play(AnimationName);
        _animation?.Play();
        if (boxCollider is not null)
            boxCollider.Enabled = false;
        if (sphereCollider is not null)
            sphereCollider.Enabled = false;
        if (CurveAnimation is not null && Curve is not null)
            StartCurveFlight();
        pickupAnimation?.StartAnimation();
    }

    /// <summary>Runs the reward once the flight has arrived.</summary>
    public void OnItemCollect()
    {
        onItemCollect?.Invoke();
        animationOngoing = false;
    }

    // The designer curve is authored for a pick-up at y = 0: its points are pulled down by the pick-up's
    // height so that it still ends where it should.
    private void StartCurveFlight()
    {
        var h = Transform.Position.Y;
        var points = Curve!.Transform;
        var count = points.ChildCount;
        Shift(points, 1, new Vector3(0f, -h, 0f));
        Shift(points, 2, new Vector3(0f, -h, 0f));
        Shift(points, 3, new Vector3(0f, -h / 1.5f, 0f));
        Shift(points, count - 1, new Vector3(0f, -0.5f * h, 0.5f * h));
        Curve.Recalculate();
        var camera = GameController.MainCamera;
        if (camera.IsAlive())
            Transform.SetParent(camera.Transform, worldPositionStays: true);
        CurveAnimation!.Animate = true;
    }

    private static void Shift(Transform parent, int index, Vector3 by)
    {
        if (index >= 0 && index < parent.ChildCount)
            parent.GetChild(index).LocalPosition += by;
    }
}
