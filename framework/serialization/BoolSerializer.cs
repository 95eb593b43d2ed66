namespace Framework.Data.Serialization;

/// <summary>A bool as one byte, 1 or 0; any stored value but 1 reads as false.</summary>
public sealed class BoolSerializer : Serializer<bool>
{
    public override int? GetSize() => 1;

    public override bool Deserialize(ISerializationContext context) => context.ReadByte() == 1;

    public override void Serialize(ISerializationContext context, bool value) => context.WriteByte(value ? (byte)1 : (byte)0);
}
