/*
 * Hands sbyte values straight to the context's ReadSByte and WriteSByte, and reports a fixed size
 * of 1.
 */
namespace Framework.Data.Serialization;

public sealed class SByteSerializer : Serializer<sbyte>
{
    public override int? GetSize() => 1;

    public override sbyte Deserialize(ISerializationContext context) => context.ReadSByte();

    public override void Serialize(ISerializationContext context, sbyte value) => context.WriteSByte(value);
}
