using System.Buffers.Binary;
using Raylib_cs;

namespace Engine;

/// <summary>
/// An image from content (PNG), shared by materials, UI images and sprites. Its size is read from the file
/// header at load, on any thread; the pixels go to the GPU on first draw, on the main thread, only when a
/// window exists. Content path: "textures/white" finds content/textures/white.png.
/// </summary>
public sealed class Texture
{
    private Texture2D gpu;
    private bool uploaded;

    private Texture(string name, string? file, int width, int height)
    {
        Name = name;
        File = file;
        Width = width;
        Height = height;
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
        return new Texture(Path.GetFileNameWithoutExtension(file), file, width, height);
    }

    /// <summary>The GPU texture, uploaded on first use; false when there is no graphics context or the file cannot be read.</summary>
    internal bool TryGetGpu(out Texture2D texture)
    {
        texture = gpu;
        if (uploaded)
            return gpu.Id != 0;
        if (!Screen.HasGraphics || File is null)
            return false;
        uploaded = true;
        gpu = Raylib.LoadTexture(File);
        if (gpu.Id == 0)
        {
            Log.Error($"Texture {File} could not be uploaded");
            return false;
        }
        Raylib.SetTextureFilter(gpu, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        texture = gpu;
        return true;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
