using System.Buffers.Binary;
using Raylib_cs;

namespace Engine;

/// <summary>
/// An image from content (PNG) or made in code, shared by materials, UI images and sprites. Its size is known
/// at load, on any thread; the pixels go to the GPU on first draw, on the main thread, only when a window exists,
/// and again after a new window replaces the old one. Content path: "textures/white" finds
/// content/textures/white.png; "textures/builtin/NAME" are the generated ones (<see cref="BuiltInTextures"/>).
/// </summary>
public sealed class Texture : IGpuResource
{
    private readonly byte[]? pixels;
    private Texture2D gpu;
    private int uploadedGeneration;
    private bool appliedRepeat;
    private bool appliedSmooth;

    private Texture(string name, string? file, int width, int height, byte[]? pixels)
    {
        Name = name;
        File = file;
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public string Name { get; }

    /// <summary>The PNG it comes from; null for textures made in code.</summary>
    public string? File { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How the texture repeats and filters when drawn.</summary>
    public bool Repeat { get; set; }

    public bool Smooth { get; set; } = true;

    internal static Texture Load(string path)
    {
        if (path.StartsWith(BuiltInTextures.Prefix, StringComparison.Ordinal))
            return BuiltInTextures.Make(path);
        var file = Resources.FullPath(path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? path : path + ".png")
                   ?? throw new AssetException($"texture '{path}' not found under {AppPaths.ContentRoot}");
        Span<byte> header = stackalloc byte[24];
        using (var stream = System.IO.File.OpenRead(file))
        {
            if (stream.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[15] != (byte)'R')
                throw new AssetException($"texture '{path}' ({file}) is not a PNG file");
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Texture(Path.GetFileNameWithoutExtension(file), file, width, height, null);
    }

    /// <summary>A texture from 8-bit RGBA pixels, rows from the top.</summary>
    internal static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        return new Texture(name, null, width, height, rgba);
    }

    /// <summary>The GPU texture, uploaded on first use; false when there is no graphics context or the pixels cannot be read.</summary>
    internal unsafe bool TryGetGpu(out Texture2D texture)
    {
        if (uploadedGeneration == GpuResources.Generation && Screen.HasGraphics)
        {
            texture = gpu;
            if (gpu.Id == 0)
                return false;
            if (appliedRepeat != Repeat || appliedSmooth != Smooth)
                ApplySampling();
            return true;
        }
        texture = default;
        if (!Screen.HasGraphics || (File is null && pixels is null))
            return false;
        uploadedGeneration = GpuResources.Generation;
        if (File is not null)
        {
            gpu = Raylib.LoadTexture(File);
        }
        else
        {
            fixed (byte* p = pixels)
                gpu = new Texture2D { Id = Rlgl.LoadTexture(p, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1), Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (gpu.Id == 0)
        {
            Log.Error($"Texture {File ?? Name} could not be uploaded");
            return false;
        }
        ApplySampling();
        GpuResources.Track(this);
        texture = gpu;
        return true;
    }

    private void ApplySampling()
    {
        Raylib.SetTextureFilter(gpu, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        appliedRepeat = Repeat;
        appliedSmooth = Smooth;
    }

    void IGpuResource.Release()
    {
        if (gpu.Id != 0)
            Raylib.UnloadTexture(gpu);
        gpu = default;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
