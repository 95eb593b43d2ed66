/*
 * Joins a format's header and payload into one byte array and picks the format again from those
 * bytes when reading. Tests use it to go through the same format detection as stored data.
 */
using Framework.Data.Serialization;

namespace Framework.Tests;

/// <summary>Writes a value with a format's header in front and reads it back the way the container does.</summary>
internal static class Codec
{
    public static readonly ISerializationProvider Xml = new XMLSerializationProvider();
    public static readonly ISerializationProvider Binary = new BinarySerializationProvider();

    /// <summary>
    /// Any name other than "xml" gives the binary format.
    /// </summary>
    public static ISerializationProvider Provider(string format) => format == "xml" ? Xml : Binary;

    public static byte[] Write(object? value, ISerializationProvider provider)
    {
        var header = provider.GetHeader();
        // Serialize leaves header.Length bytes free at the front, and the header is copied into
        // them.
        var bytes = provider.Serialize(value, header.Length);
        header.CopyTo(bytes, 0);
        return bytes;
    }

    public static object? Read(byte[] bytes)
    {
        var provider = SerializationUtils.GetSerializationProvider(bytes, out int off)
            ?? throw new InvalidOperationException("no format recognises the bytes");
        return provider.Deserialize(bytes, off);
    }

    public static T RoundTrip<T>(T value, string format) => (T)Read(Write(value, Provider(format)))!;

    /// <summary>
    /// Skips three leading bytes; shorter input throws.
    /// </summary>
    public static string Text(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);

    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
}
