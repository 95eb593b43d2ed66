namespace Framework.Data;

/// <summary>
/// The integrity layer: A0 F9 3E A9, the algorithm byte, the mode byte, then (SHA) the digest of key and
/// payload followed by the payload. Loading uses the stored algorithm and mode; a digest that does not match
/// gives an empty array. Data without the identifier passes through unchanged.
/// </summary>
public class SecurityFileLayer : IFileLayer
{
    public const uint UID = 0xA93EF9A0;

    public byte[] Key;

    public Security.Algorithm Algorithm = Security.Algorithm.SHA256;

    public Security.OperationMode OperationMode = Security.OperationMode.CBC;

    public SecurityFileLayer(byte[] key)
    {
        Key = key;
    }

    public SecurityFileLayer(byte[] key, Security.Algorithm algorithm, Security.OperationMode operationMode)
    {
        Key = key;
        Algorithm = algorithm;
        OperationMode = operationMode;
    }

    public byte[] Save(byte[] data) =>
        LayerHeader.Prepend(UID, [(byte)Algorithm, (byte)OperationMode], Security.Encrypt(Algorithm, OperationMode, data, Key));

    public byte[] Load(byte[] data)
    {
        if (!LayerHeader.StartsWith(data, UID))
            return data;
        if (data.Length < 6)
            throw new ArgumentOutOfRangeException(null, "Integrity data of " + data.Length + " bytes ends before its algorithm and mode bytes.");
        return Security.Decrypt((Security.Algorithm)data[4], (Security.OperationMode)data[5], data[6..], Key);
    }
}
