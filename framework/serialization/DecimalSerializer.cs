/*
 * Hands a decimal to the context unchanged; the fixed 16 bytes mean the binary format writes no
 * length.
 */
namespace Framework.Data.Serialization;

public sealed class DecimalSerializer : Serializer<decimal>
{
    public override int? GetSize() => 16;

    public override decimal Deserialize(ISerializationContext context) => context.ReadDecimal();

    public override void Serialize(ISerializationContext context, decimal value) => context.WriteDecimal(value);
}
