using System.Numerics;
using Engine;

namespace Game.Play;

/// <summary>
/// The screen-space flight of a pick-up to a HUD element: eased, lifted off the straight path, scaled over
/// time, optionally leading a moving target. Without a target it drifts. The reward runs when the time is up.
/// Main thread; lives with its level scene.
/// </summary>
public class AnimMoveToUI : Behaviour
{
    public Transform? AnimatedObjectTransform;

    /// <summary>Start whenever the object is enabled.</summary>
    public bool StartAutomatically = true;

    public string GUITargetTag = "";

    public RectTransform? GUITargetTrans;

    /// <summary>Normalized point in the target's rectangle, (0, 0) its bottom-left.</summary>
    public Vector2 GUITargetRectPos = new(0.5f, 0.5f);

    /// <summary>Drift per second when there is no target.</summary>
    public Vector3 OptionalConstantVelocity;

    public AnimationCurve DistanceFromDirectPath = AnimationCurve.Constant(0f, 1f, 0f);

    public AnimationCurve ScaleOverTime = AnimationCurve.Constant(0f, 1f, 1f);

    public float TotalAnimationTime = 0.8f;

    public bool LookAtTarget;

    public bool EaseIn = true;

    public bool EaseOut = true;

    public bool PredictTargetMovement;

    /// <summary>Ends like a coin (particle timer and animation) instead of deactivating.</summary>
    public bool IsCoin;

    public float TargetMovementFactor = 1f;

    public Vector3 TargetStartPos;

    public bool Animating;

    public bool Finished;

    public float AnimTime;

    public Vector3 ObjStartPos;

    public ItemPickup? ItemPickup;

    public EventTimer? EventTimer;

    public EventAnimation? EventAnimation;

    protected override void OnEnable()
    {
        ItemPickup ??= GetComponent<ItemPickup>();
        EventTimer ??= GetComponent<EventTimer>();
        EventAnimation ??= GetComponent<EventAnimation>();
        if (StartAutomatically)
            StartAnimation();
        Finished = false;
    }

    public void StartAnimation()
    {
        AnimTime = 0f;
        AnimatedObjectTransform ??= Transform;
        ObjStartPos = AnimatedObjectTransform.Position;
        if (!GUITargetTrans.IsAlive())
            GUITargetTrans = HudTarget.FindByTag(GUITargetTag);
        Animating = true;
    }

    public static Rect GetScreenRect(RectTransform rect) => HudTarget.ScreenRect(rect);

    public static Vector2 SampleRectPos(Rect rect, Vector2 normalized) => HudTarget.Sample(rect, normalized);

    protected override void Update()
    {
        if (!Animating || AnimatedObjectTransform is null)
            return;
        var dt = Time.DeltaTime;
        AnimTime += dt;
        var t = Math.Clamp(AnimTime / TotalAnimationTime, 0f, 1f);
        if ((t < 0.5f && EaseIn) || (t > 0.5f && EaseOut))
            t = t * t * (3f - 2f * t);

        var camera = Camera.Main;
        if (GUITargetTrans.IsAlive() && camera is not null)
        {
            var p = SampleRectPos(GetScreenRect(GUITargetTrans), GUITargetRectPos);
            var depth = camera.WorldToScreenPoint(ObjStartPos).Z;
            var target = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth));
            if (PredictTargetMovement)
            {
                if (AnimTime <= dt)
                    TargetStartPos = target;
                else
                    target += (target - TargetStartPos) / AnimTime * (TotalAnimationTime - AnimTime) * TargetMovementFactor;
            }
            AnimatedObjectTransform.Position = Vector3.Lerp(ObjStartPos, target, t) + Vector3.UnitY * DistanceFromDirectPath.Evaluate(t);
            AnimatedObjectTransform.LocalScale = new Vector3(ScaleOverTime.Evaluate(t));
            if (LookAtTarget)
                AnimatedObjectTransform.LookAt(target);
        }
        else
        {
            AnimatedObjectTransform.Position += OptionalConstantVelocity * dt;
        }

        if (AnimTime >= TotalAnimationTime && !Finished)
        {
            Finished = true;
            ItemPickup?.OnItemCollect();
            if (IsCoin)
            {
                EventTimer?.StartEventTimer("Coin_ParticleTimeout");
                EventAnimation?.TriggerAnimation();
            }
            else
            {
                SceneObject.SetActive(false);
            }
            Animating = false;
        }
    }
}
