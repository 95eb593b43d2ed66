namespace Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas is scaled so that the reference resolution fits the screen, matched by width, height or between.</summary>
    ScaleWithScreenSize = 1,
}
