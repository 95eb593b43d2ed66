using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// The iris transition: a circular hole in a full-screen image ("ui/HoleMask" shader) that grows or shrinks
/// on its own real-time clock, so it runs while the game's time is stopped. Callbacks fire at a chosen
/// phase or at the end. Main thread; lives with its scene.
/// </summary>
public class HoleMask : Behaviour
{
    public enum STATE
    {
        CLOSED = 0,
        OPENED = 1,
    }

    public delegate void AnimationFinished();

    /// <summary>How close the phase must come to a callback's phase for it to fire.</summary>
    public const float PhaseTolerance = 0.05f;

    /// <summary>Frames an animation waits after its start before the hole changes.</summary>
    public const int StartFrames = 3;

    public float LargeScale = 3.5f;
    public AnimationCurve OpenCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve CloseCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float OpenTime = 1.5f;
    public float CloseTime = 1.5f;
    public STATE State = STATE.CLOSED;
    public bool Reversed;

    private Image? image;
    private Material? material;
    private float scale;
    private STATE activeState;
    private float phase = 1f;
    private float startScale;
    private float endScale;
    private float currentTime;
    private AnimationCurve? curve;
    private int frames;
    private AnimationFinished? callback;
    private float phaseValueToCallCallback;
    private float lastRatio;
    private bool waitAFrame;
    private readonly Vector3[] corners = new Vector3[4];

    public float Scale => scale;

    public float Phase => phase;

    public STATE ActiveState => activeState;

    public Material? Material => material;

    public Image? Image => image;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image is not null)
        {
            material = image.Material is null ? new Material { Shader = "ui/HoleMask" } : new Material(image.Material);
            image.Material = material;
        }
        material?.SetFloat("_Reversed", Reversed ? 1f : 0f);
        if (image?.ActiveSprite is { } sprite)
            material?.SetVector("_SpriteRect", sprite.NormalizedRect);
        scale = State == STATE.OPENED ? LargeScale : 0f;
        material?.SetFloat("_Scale", scale);
        if (image is not null)
            image.Enabled = (State == STATE.OPENED || Reversed) && !HoleCoversScreen();
        activeState = State;
    }

    public void OpenMask() => OpenMask(null);

    public void OpenMask(AnimationFinished? finished)
    {
        Begin(LargeScale, OpenTime, OpenCurve, finished);
        State = activeState = STATE.OPENED;
    }

    public void CloseMask() => CloseMask(null);

    public void CloseMask(AnimationFinished? finished)
    {
        var keepPhase = phaseValueToCallCallback;
        Begin(0f, CloseTime, CloseCurve, finished);
        phaseValueToCallCallback = keepPhase;
        State = activeState = STATE.CLOSED;
    }

    /// <summary>Calls back now when the mask is at rest, else when its animation ends.</summary>
    public void WaitForCompletion(AnimationFinished finished)
    {
        if (phase >= 1f)
            finished();
        else
            callback += finished;
    }

    /// <summary>
    /// Calls back when the running animation reaches <paramref name="percent"/>; at once when it is already
    /// there or past it (a mask at rest is past every percent), so a late registration is never lost.
    /// </summary>
    public void WaitForPercent(AnimationFinished finished, float percent)
    {
        phaseValueToCallCallback = percent;
        if (phase >= 1f || phase >= percent - PhaseTolerance && frames == 0 && phase > 0f)
        {
            finished();
            return;
        }
        callback += finished;
    }

    private void Begin(float target, float duration, AnimationCurve animationCurve, AnimationFinished? finished)
    {
        frames = StartFrames;
        phase = 0f;
        startScale = scale;
        endScale = target;
        currentTime = duration;
        curve = animationCurve;
        if (image is not null)
            image.Enabled = true;
        // An opening started without a callback (from an animation or scene wiring) keeps the callbacks
        // already waiting and the phase they wait for; one with its own callback waits for its end.
        if (finished is not null || callback is null)
            phaseValueToCallCallback = 1f;
        callback += finished;
    }

    protected override void Update()
    {
        if (State != activeState)
        {
            if (State == STATE.CLOSED)
                CloseMask();
            else
                OpenMask();
        }
        if (phase < 1f)
            Advance();
        var ratio = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 0f;
        if (ratio != lastRatio)
        {
            if (!waitAFrame)
                waitAFrame = true;
            else
            {
                waitAFrame = false;
                UpdateRatio(ratio);
            }
        }
    }

    private void Advance()
    {
        if (frames > 0)
        {
            frames--;
            return;
        }
        phase += Time.UnscaledDeltaTime / MathF.Max(currentTime, 1e-5f);
        if (phase >= 1f)
        {
            phase = 1f;
            if (image is not null)
                image.Enabled = (Reversed && State == STATE.CLOSED || !Reversed && State == STATE.OPENED) && !HoleCoversScreen();
            var pending = callback;
            callback = null;
            pending?.Invoke();
        }
        // Reaching the window is enough: a long frame that jumps over it still fires.
        else if (phaseValueToCallCallback != 0f && phase >= phaseValueToCallCallback - PhaseTolerance)
        {
            var pending = callback;
            callback = null;
            pending?.Invoke();
        }
        scale = startScale + (curve?.Evaluate(phase) ?? phase) * (endScale - startScale);
        material?.SetFloat("_Scale", scale);
    }

    /// <summary>
    /// A veil at rest whose hole reaches past the screen's corners (with room to spare) shows nothing, so it is not
    /// drawn: a full-screen pass per frame is much of a frame on a software renderer.
    /// </summary>
    private bool HoleCoversScreen()
    {
        if (Reversed || Screen.Height <= 0 || phase < 1f)
            return false;
        var ratio = (float)Screen.Width / Screen.Height;
        return scale * 0.5f >= 0.5f * MathF.Sqrt(ratio * ratio + 1f) + 0.25f;
    }

    private void UpdateRatio(float ratio)
    {
        lastRatio = ratio;
        material?.SetFloat("_ScreenRatio", ratio);
        // A wider screen may reach past the hole of an opened veil at rest: drawn again then.
        if (image is not null && phase >= 1f && !Reversed && State == STATE.OPENED)
            image.Enabled = !HoleCoversScreen();
        if (image is null || image.ActiveSprite is not { } sprite)
            return;
        var rectTransform = image.RectTransform;
        rectTransform.GetWorldCorners(corners);
        var areaX = corners[0].X;
        var areaY = corners[0].Y;
        var areaW = corners[2].X - corners[1].X;
        var areaH = corners[1].Y - corners[0].Y;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        float x, y, w, h;
        if (aspect < areaW / areaH)
        {
            w = aspect * areaH;
            h = areaH;
            y = areaY;
            x = (areaW - w) * rectTransform.Pivot.X + areaX;
        }
        else
        {
            w = areaW;
            h = areaW / aspect;
            x = areaX;
            y = (areaH - h) * rectTransform.Pivot.Y + areaY;
        }
        var canvas = image.Canvas?.RootCanvas;
        var pixel = canvas?.PixelRect ?? new Rect(0f, 0f, Screen.Width, Screen.Height);
        var dx = pixel.X + pixel.Width / 2f - (x + w / 2f);
        var dy = pixel.Y + pixel.Height / 2f - (y + h / 2f);
        material?.SetVector("_ScreenTS", new Vector4(-dx / w, -dy / h, 1f, 1f));
    }
}
