/*
 * Checks what surrounds the drawing: quality levels, material files, shared and own materials,
 * overlay order and debug drawing when there is no window. Each test has a fresh TestWorld, which
 * also takes the asset files a test writes. Quality, overlays and the developer flag are reached
 * through static members, so the tests rely on the runtime being reset or put the value back
 * themselves.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class RenderingSetupTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Quality_levels_are_named_default_to_Fast_and_reset_with_the_runtime()
    {
        Assert.Equal(["Fastest", "Fast", "Simple"], QualitySettings.Names);
        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal(1, QualitySettings.AntiAliasingSamples);
        QualitySettings.Level = 2;
        Assert.Equal(4, QualitySettings.AntiAliasingSamples);
        QualitySettings.Level = 0;
        Assert.Equal("Fastest", QualitySettings.LevelName);
        // Three names make 0 to 2 the valid levels, so 3 is one too many.
        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.Level = 3);
        Runtime.Reset();
        Assert.Equal(1, QualitySettings.Level);
    }

    [Fact]
    public void Materials_load_with_their_texture_placement_and_named_values()
    {
        world.Write("materials/Cube.json", """
            { "Shader": "Lit", "Color": "#FF8000", "MainTexture": { "asset": "textures/builtin/Checker" },
              "MainTextureScale": [2, 3], "MainTextureOffset": [0.5, 0],
              "Floats": { "_Blend": 0.25, "_CurrentTime": 4 }, "Colors": { "_BlendColor": [0.7, 1, 1] },
              "Vectors": { "_ScrollSpeed": [0.06, 0, 0, 0] } }
            """);
        var material = Assets.Load<Material>("materials/Cube");
        Assert.Equal(new Vector2(2, 3), material.MainTextureScale);
        Assert.Equal(0.25f, material.GetFloat("_Blend"));
        // A named colour can be read as a vector, and the three numbers in the file are completed
        // with an alpha of 1.
        Assert.True(material.TryGetVector4("_BlendColor", out var blend) && blend == new Vector4(0.7f, 1, 1, 1));
        Assert.Equal(new Vector4(0.06f, 0, 0, 0), material.GetVector("_ScrollSpeed"));
        Assert.Equal(64, material.MainTexture!.Width);
        Assert.True(material.MainTexture.Repeat);
        // Checker is a built-in texture and Noise is not; the unknown name throws instead of
        // giving a substitute.
        Assert.Throws<AssetException>(() => Assets.Load<Texture>("textures/builtin/Noise"));
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_and_assigning_the_shared_one_drops_it()
    {
        var shared = new Material { Name = "course", Color = Color.Blue };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy, so the red stays off the shared
        // material and off b.
        a.Material.Color = Color.Red;
        // Once the copy exists, SharedMaterial returns it too.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        a.SharedMaterial = shared;
        Assert.NotSame(a.Material, shared);
        // The red copy was dropped by the assignment. Reading Material makes a new one from the
        // shared material, hence blue.
        Assert.Equal(Color.Blue, a.Material.Color);
    }

    /// <summary>
    /// Writes its name to the journal instead of drawing, so the order of the calls can be
    /// compared.
    /// </summary>
    private sealed class Overlay(int order, List<string> journal, string name) : IOverlayDrawer
    {
        public int OverlayOrder => order;

        public void DrawOverlay() => journal.Add(name);
    }

    [Fact]
    public void Overlays_are_drawn_by_rising_order_then_in_the_order_added()
    {
        var journal = new List<string>();
        RenderSystem.AddOverlay(new Overlay(10, journal, "hud"));
        RenderSystem.AddOverlay(new Overlay(-5, journal, "background"));
        var popup = new Overlay(10, journal, "popup");
        RenderSystem.AddOverlay(popup);
        // Adding the same overlay again changes nothing: popup appears once in the journal, and
        // one removal takes it out.
        RenderSystem.AddOverlay(popup);
        foreach (var o in Runtime.FindSystem<RenderSystem>()!.SortedOverlays())
            o.DrawOverlay();
        Assert.Equal(["background", "hud", "popup"], journal);
        RenderSystem.RemoveOverlay(popup);
        Assert.Equal(2, Runtime.FindSystem<RenderSystem>()!.SortedOverlays().Count);
    }

    [Fact]
    public void Debug_drawing_is_a_no_op_without_a_developer_window()
    {
        // With the developer flag on, the missing window is what keeps debug drawing quiet: the
        // source is not called and the box leaves no lines.
        AppInfo.IsDeveloperBuild = true;
        try
        {
            var calls = 0;
            DebugDraw.AddSource(() => calls++);
            DebugDraw.WireBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Color.Green);
            world.Host.Step();
            Assert.Equal(0, calls);
            Assert.Empty(Runtime.FindSystem<RenderSystem>()!.DebugLines);
        }
        finally
        {
            // The flag is static, so it is switched off even when an assertion fails, or later
            // tests would run as a developer build.
            AppInfo.IsDeveloperBuild = false;
        }
    }
}
