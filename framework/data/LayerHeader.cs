/*
 * Writes and recognises the header that marks a layer's output: a 4-byte identifier, then the
 * layer's settings bytes, then the body.
 */
using System.Buffers.Binary;

namespace Framework.Data;

internal static class LayerHeader
{
    /// <summary>Whether <paramref name="data"/> begins with the layer's identifier; data shorter than it is an out-of-range error.</summary>
    public static bool StartsWith(byte[] data, uint uid)
    {
        if (data.Length < 4)
            throw new ArgumentOutOfRangeException(null, "Layer data of " + data.Length + " bytes is shorter than the 4-byte layer identifier.");
        return BinaryPrimitives.ReadUInt32LittleEndian(data) == uid;
    }

    public static byte[] Prepend(uint uid, ReadOnlySpan<byte> settings, byte[] body)
    {
        var result = new byte[4 + settings.Length + body.Length];
        // StartsWith reads the same little-endian order, so both must change together: 0x0A93EF93
        // is stored as 93 EF 93 0A.
        BinaryPrimitives.WriteUInt32LittleEndian(result, uid);
        settings.CopyTo(result.AsSpan(4));
        body.CopyTo(result, 4 + settings.Length);
        return result;
    }
}
