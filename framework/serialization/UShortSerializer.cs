/*
 * Hands ushort values straight to the context's ReadUShort and WriteUShort, and reports a fixed
 * size of 2.
 */
namespace Framework.Data.Serialization;

public sealed class UShortSerializer : Serializer<ushort>
{
    public override int? GetSize() => 2;

    public override ushort Deserialize(ISerializationContext context) => context.ReadUShort();

    public override void Serialize(ISerializationContext context, ushort value) => context.WriteUShort(value);
}
