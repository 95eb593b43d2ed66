/*
 * Passes an int through the context; the non-null size spares the binary format a length prefix.
 */
namespace Framework.Data.Serialization;

public sealed class IntSerializer : Serializer<int>
{
    public override int? GetSize() => 4;

    public override int Deserialize(ISerializationContext context) => context.ReadInt();

    public override void Serialize(ISerializationContext context, int value) => context.WriteInt(value);
}
