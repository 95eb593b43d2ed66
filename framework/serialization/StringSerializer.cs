namespace Framework.Data.Serialization;

/// <summary>A string: an index into the binary string table, a CDATA section in XML.</summary>
public sealed class StringSerializer : Serializer<string>
{
    // Fixed in the binary sense: the payload is a string-table index, so no length prefix is written.
    public override int? GetSize() => 0;

    public override string Deserialize(ISerializationContext context) => context.ReadString()!;

    public override void Serialize(ISerializationContext context, string value) => context.WriteString(value);
}
