/*
 * Hands a double to the context unchanged; the fixed 8 bytes mean the binary format writes no
 * length.
 */
namespace Framework.Data.Serialization;

public sealed class DoubleSerializer : Serializer<double>
{
    public override int? GetSize() => 8;

    public override double Deserialize(ISerializationContext context) => context.ReadDouble();

    public override void Serialize(ISerializationContext context, double value) => context.WriteDouble(value);
}
