namespace Engine;

/// <summary>
/// Something a canvas draws in its rectangle: an image, a raw texture or a label. Drawn in its colour, times
/// the tint that button transitions fade in, times the material's colour. Only graphics with
/// <see cref="RaycastTarget"/> set take part in hit tests, and they hide what lies below them.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color tint = Color.White;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintElapsed;
    private float tintDuration;
    private bool tintUnscaled = true;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The material to draw with; its colour tints the graphic and a UI shader it names draws it with its named values.</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform to show a {GetType().Name}");

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The transition tint currently applied (white when none).</summary>
    public Color TintColor => tint;

    /// <summary>Fades the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            tint = tintFrom = tintTo = target;
            tintDuration = 0f;
            return;
        }
        tintFrom = tint;
        tintTo = target;
        tintElapsed = 0f;
        tintDuration = duration;
        tintUnscaled = ignoreTimeScale;
        Runtime.GetSystem<UiSystem>().Fading(this);
    }

    /// <summary>The colour each vertex gets.</summary>
    internal Color DrawColor => Color * tint * (Material?.Color ?? Color.White);

    /// <summary>Advances a running fade; false once it has ended.</summary>
    internal bool AdvanceFade()
    {
        if (tintDuration <= 0f)
            return false;
        tintElapsed += tintUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(tintElapsed / tintDuration, 0f, 1f);
        tint = Color.Lerp(tintFrom, tintTo, t);
        if (t < 1f)
            return true;
        tintDuration = 0f;
        return false;
    }

    /// <summary>The rectangle's size changed: graphics that lay out content redo it.</summary>
    internal virtual void SetLayoutDirty() { }

    /// <summary>Adds this graphic's triangles in local space.</summary>
    internal abstract void Fill(UiMesh mesh);

    /// <summary>Whether a screen point hits the graphic; the rectangle by default.</summary>
    internal virtual bool HitTest(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}
