namespace Engine;

/// <summary>Teaches scene files curve and gradient values.</summary>
internal static class CurveAssets
{
    internal static void Register()
    {
        SceneReader.RegisterConverter(typeof(AnimationCurve), CurveJson.ReadCurve);
        SceneReader.RegisterConverter(typeof(Gradient), CurveJson.ReadGradient);
    }
}
