namespace Framework.Data;

/// <summary>The gzip layer: 93 EF 93 0A, the algorithm byte, then the gzip stream. Data without the identifier passes through unchanged.</summary>
public class CompressionFileLayer : IFileLayer
{
    public const uint UID = 0x0A93EF93;

    public Compressor.CompressionType Algorithm = Compressor.CompressionType.GZip;

    public CompressionFileLayer()
    {
    }

    public CompressionFileLayer(Compressor.CompressionType algorithm)
    {
        Algorithm = algorithm;
    }

    public byte[] Save(byte[] data) =>
        LayerHeader.Prepend(UID, [(byte)Algorithm], Compressor.Compress(Algorithm, data));

    public byte[] Load(byte[] data)
    {
        if (!LayerHeader.StartsWith(data, UID))
            return data;
        if (data.Length < 5)
            throw new ArgumentOutOfRangeException(null, "Compressed data of " + data.Length + " bytes ends before its algorithm byte.");
        return Compressor.Decompress((Compressor.CompressionType)data[4], data[5..]);
    }
}
