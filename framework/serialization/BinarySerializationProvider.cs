/*
 * Joins the string table and the root value into one array and splits them again; the table goes
 * first because the reader needs it to resolve the type names in the value.
 */
namespace Framework.Data.Serialization;

/// <summary>The compact binary format: header 01 00 00 00, the string table, then the root value.</summary>
public sealed class BinarySerializationProvider : ISerializationProvider
{
    public byte[] GetHeader() => [1, 0, 0, 0];

    public byte[] Serialize(object? obj, int off)
    {
        var strings = new StringSet();
        var data = new BinaryDataHolder();
        new BinarySerializationContext(strings, data).Serialize(obj);
        // The first off bytes stay zero; the header is not written here.
        var result = new byte[off + strings.Pointer + data.Pointer];
        Buffer.BlockCopy(strings.Bytes, 0, result, off, strings.Pointer);
        Buffer.BlockCopy(data.Bytes, 0, result, off + strings.Pointer, data.Pointer);
        return result;
    }

    public object? Deserialize(byte[] bytes, int off)
    {
        var strings = new StringSet(bytes, off);
        // The value starts where reading the table stopped.
        var data = new BinaryDataHolder(bytes) { Pointer = strings.Pointer };
        return new BinarySerializationContext(strings, data).Deserialize();
    }
}
