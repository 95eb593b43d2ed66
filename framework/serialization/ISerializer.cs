namespace Framework.Data.Serialization;

/// <summary>Writes and reads the payload of one kind of value through a format's context.</summary>
public interface ISerializer
{
    /// <summary>Present when the payload has a fixed size: the binary format then writes no length prefix. The number itself is not used.</summary>
    int? GetSize();

    object? DeserializeObject(ISerializationContext context);

    void SerializeObject(ISerializationContext context, object obj);
}
