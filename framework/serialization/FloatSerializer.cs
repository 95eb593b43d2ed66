/*
 * Hands a float to the context unchanged; the fixed 4 bytes mean the binary format writes no
 * length.
 */
namespace Framework.Data.Serialization;

public sealed class FloatSerializer : Serializer<float>
{
    public override int? GetSize() => 4;

    public override float Deserialize(ISerializationContext context) => context.ReadFloat();

    public override void Serialize(ISerializationContext context, float value) => context.WriteFloat(value);
}
