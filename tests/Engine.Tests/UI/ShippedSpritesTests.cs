/*
 * Compares the sprite files in the repository with what the generator draws now, and checks how
 * sprites load, including descriptions that must be refused. The comparison reads the repository's
 * own content directory, found by walking up from the test binaries, while the refusal test copies
 * from the content beside the binaries into a temporary world. Stale files are only reported, not
 * rewritten.
 */
using System.Numerics;
using SpriteGen;

namespace Engine.Tests.UI;

public sealed class ShippedSpritesTests
{
    /// <summary>
    /// Parent is null above the file system's root, which ends the loop and leads to the exception
    /// when no ancestor holds the solution file.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumblewise.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("the repository root (Tumblewise.slnx) is not above the test binaries");
    }

    [Fact]
    public void ShippedSpritesAreWhatTheGeneratorDraws()
    {
        var content = Path.Combine(Repository(), "content");
        // Differences are collected so that one failing run names them all.
        var stale = new List<string>();
        foreach (var file in SpriteSheet.Generate())
        {
            var path = Path.Combine(content, file.Path);
            if (!File.Exists(path))
            {
                stale.Add(file.Path + " (missing)");
                continue;
            }
            var shipped = File.ReadAllBytes(path);
            // PNGs are compared by their pixels: another zlib may pack the same image differently.
            var same = file.Pixels is null
                ? shipped.AsSpan().SequenceEqual(file.Bytes)
                : Png.Decode(shipped) is var (w, h, rgba) && w == file.Width && h == file.Height && rgba.AsSpan().SequenceEqual(file.Pixels);
            if (!same)
                stale.Add(file.Path);
        }
        Assert.True(stale.Count == 0, "run `dotnet run --project tools/SpriteGen`; out of date: " + string.Join(", ", stale));
    }

    [Fact]
    public void EveryLocaleHasAFlagAndThePanelSlicesAtItsCorners()
    {
        using var host = new HeadlessHost(loadBuildList: false);
        foreach (var locale in SpriteSheet.FlagLocales)
            Assert.Equal(96, Assets.Load<Texture>($"sprites/flags/{locale}").Width);
        var panel = Assets.Load<Sprite>("sprites/panel");
        Assert.Equal(new Vector4(24), panel.Border);
        Assert.Equal(new Vector4(0, 0, 1, 1), panel.NormalizedRect);
        foreach (var name in new[] { "white", "circle", "glow", "hole", "hand", "star", "coin", "puzzle" })
            Assert.Equal(Vector4.Zero, Assets.Load<Sprite>($"sprites/{name}").Border);
    }

    [Fact]
    public void ASpriteFileThatDoesNotFitItsTextureIsRefusedWithItsName()
    {
        using var world = new TestWorld();
        var png = Path.Combine(AppContext.BaseDirectory, "content", "sprites", "panel.png");
        Directory.CreateDirectory(Path.Combine(world.Content, "sprites"));
        File.Copy(png, Path.Combine(world.Content, "sprites", "bad.png"));
        // No texture is named here; the PNG of the same name was copied beside it. The error must
        // name both the asset and the border.
        world.Write("sprites/bad.json", "{ \"Border\": [40, 0, 40, 0] }");
        var e = Assert.Throws<AssetException>(() => Assets.Load<Sprite>("sprites/bad"));
        Assert.Contains("sprites/bad", e.Message);
        Assert.Contains("border", e.Message);
        // A misspelled key must stop the load and be quoted in the message, not be ignored. The
        // exception's type is left open.
        world.Write("sprites/worse.json", "{ \"Boarder\": [1, 1, 1, 1], \"Texture\": \"sprites/bad\" }");
        var typo = Assert.ThrowsAny<Exception>(() => Assets.Load<Sprite>("sprites/worse"));
        Assert.Contains("Boarder", typo.Message);
    }
}
