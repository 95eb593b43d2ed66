/*
 * Passes a long through the context; its non-null size likewise means no binary length prefix.
 */
namespace Framework.Data.Serialization;

public sealed class LongSerializer : Serializer<long>
{
    public override int? GetSize() => 8;

    public override long Deserialize(ISerializationContext context) => context.ReadLong();

    public override void Serialize(ISerializationContext context, long value) => context.WriteLong(value);
}
