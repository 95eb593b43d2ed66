namespace SpriteGen;

/// <summary>A file the generator makes, by its path under content/. Pixels holds the RGBA8 image for PNGs, for comparing without the encoder.</summary>
public sealed record GeneratedFile(string Path, byte[] Bytes, byte[]? Pixels = null, int Width = 0, int Height = 0);
