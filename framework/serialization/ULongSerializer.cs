/*
 * Hands ulong values straight to the context's ReadULong and WriteULong, and reports a fixed size
 * of 8.
 */
namespace Framework.Data.Serialization;

public sealed class ULongSerializer : Serializer<ulong>
{
    public override int? GetSize() => 8;

    public override ulong Deserialize(ISerializationContext context) => context.ReadULong();

    public override void Serialize(ISerializationContext context, ulong value) => context.WriteULong(value);
}
