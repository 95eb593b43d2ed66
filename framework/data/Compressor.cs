using System.IO.Compression;

namespace Framework.Data;

public static class Compressor
{
    public enum CompressionType
    {
        GZip = 1,
    }

    /// <summary>The most bytes a decompression produces: far above any savegame, and a bound on what damaged or hostile data can make us allocate.</summary>
    public const int MaxDecompressedSize = 16 * 1024 * 1024;

    private const int ChunkSize = 4096;

    /// <summary>A gzip stream (RFC 1952) of <paramref name="data"/>.</summary>
    public static byte[] Compress(CompressionType type, byte[] data)
    {
        if (type != CompressionType.GZip)
            throw new NotSupportedException("Compression method " + type + " is not supported.");
        var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, true))
            gzip.Write(data);
        return output.ToArray();
    }

    /// <summary>Expands a gzip stream; throws <see cref="InvalidDataException"/> for damaged data or more than <see cref="MaxDecompressedSize"/> bytes.</summary>
    public static byte[] Decompress(CompressionType type, byte[] data)
    {
        if (type != CompressionType.GZip)
            throw new NotSupportedException("Decompression method " + type + " is not supported.");
        using var gzip = new GZipStream(new MemoryStream(data, false), CompressionMode.Decompress);
        var output = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > MaxDecompressedSize)
                throw new InvalidDataException("Decompressed data exceeds the limit of " + MaxDecompressedSize + " bytes.");
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }
}
