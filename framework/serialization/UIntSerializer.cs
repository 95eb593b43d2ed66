/*
 * Hands uint values straight to the context's ReadUInt and WriteUInt, and reports a fixed size of
 * 4.
 */
namespace Framework.Data.Serialization;

public sealed class UIntSerializer : Serializer<uint>
{
    public override int? GetSize() => 4;

    public override uint Deserialize(ISerializationContext context) => context.ReadUInt();

    public override void Serialize(ISerializationContext context, uint value) => context.WriteUInt(value);
}
