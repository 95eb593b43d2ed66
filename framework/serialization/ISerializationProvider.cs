namespace Framework.Data.Serialization;

/// <summary>One serialization format, recognised by the header every serialization in it begins with.</summary>
public interface ISerializationProvider
{
    byte[] GetHeader();

    /// <summary>The serialization of <paramref name="obj"/> with <paramref name="off"/> bytes left free at the start for the caller's header.</summary>
    byte[] Serialize(object? obj, int off);

    /// <summary>Reads the object from bytes whose first <paramref name="off"/> bytes are the header.</summary>
    object? Deserialize(byte[] bytes, int off);
}
