using System.Numerics;

namespace Engine;

/// <summary>
/// Sets the scale of the root canvas on its object. Scaling with the screen size blends the width ratio and
/// the height ratio to the reference resolution logarithmically: a match of 0 follows the width, 1 the height.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private float matchWidthOrHeight;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the screen's width to the reference width, 1 its height, values between blend.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>The scale in the constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale for a screen of this size, in pixels per canvas unit.</summary>
    public float ScaleFor(int width, int height)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return 1f;
        var logWidth = MathF.Log2(width / ReferenceResolution.X);
        var logHeight = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh()
    {
        if (!IsDestroyed && GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
            canvas.UpdateRootLayout();
    }
}
