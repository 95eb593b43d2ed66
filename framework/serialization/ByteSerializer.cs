/*
 * Stores a byte as itself; the fixed size of one spares it a length prefix in the binary format.
 */
namespace Framework.Data.Serialization;

public sealed class ByteSerializer : Serializer<byte>
{
    public override int? GetSize() => 1;

    public override byte Deserialize(ISerializationContext context) => context.ReadByte();

    public override void Serialize(ISerializationContext context, byte value) => context.WriteByte(value);
}
