/*
 * Finds a content file through Resources, holds its bytes in memory, and serves them raw, copied
 * or decoded.
 */
namespace Engine;

/// <summary>A shipped text or data file ("Config/LevelConfiguration" finds Config/LevelConfiguration.txt).</summary>
public sealed class TextAsset
{
    private readonly byte[] bytes;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes;
    }

    public string Name { get; }

    /// <summary>
    /// Decoded anew on each read; GetString keeps a byte-order mark, hence the trim.
    /// </summary>
    public string Text => System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

    public ReadOnlySpan<byte> Bytes => bytes;

    public byte[] GetBytes() => (byte[])bytes.Clone();

    internal static TextAsset Load(string path)
    {
        var file = Resources.FullPath(path)
                   ?? throw new AssetException($"text asset '{path}' not found under {AppPaths.ContentRoot}");
        // The name loses folder and extension: "Config/LevelConfiguration.txt" gives
        // "LevelConfiguration".
        return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }
}
