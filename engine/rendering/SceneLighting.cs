namespace Engine;

/// <summary>
/// The light of the scene for the "Lit" shader: a sun shining along this object's +z, an ambient colour and
/// optional linear fog (distance in world units from the camera; drawn at the "Simple" quality level). The
/// first active one is used; without one the sun shines down and forward at a neutral ambient.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Color SunColor { get; set; } = Color.White;

    public float SunIntensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.38f, 0.4f, 0.45f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 80f;

    protected override void OnEnable() => Runtime.GetSystem<RenderSystem>().Add(this);

    protected override void OnDisable() => Runtime.FindSystem<RenderSystem>()?.Remove(this);
}
