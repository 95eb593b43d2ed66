/*
 * Hands short values straight to the context's ReadShort and WriteShort, and reports a fixed size
 * of 2.
 */
namespace Framework.Data.Serialization;

public sealed class ShortSerializer : Serializer<short>
{
    public override int? GetSize() => 2;

    public override short Deserialize(ISerializationContext context) => context.ReadShort();

    public override void Serialize(ISerializationContext context, short value) => context.WriteShort(value);
}
