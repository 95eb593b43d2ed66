using Framework.Data.Serialization;

namespace Framework.Data;

/// <summary>An object kept in a file; failures reach the caller.</summary>
public class SerializedFile : File
{
    public object? Object;

    public SerializedFile(string path, object? obj)
        : base(path)
    {
        Object = obj;
    }

    /// <summary>Reads the file and the object in it; data that no format recognises is an error.</summary>
    public override void Load()
    {
        base.Load();
        var provider = SerializationUtils.GetSerializationProvider(Bytes, out int off)
            ?? throw new InvalidDataException("No serialization format recognises the data of " + Path + ".");
        Object = provider.Deserialize(Bytes, off);
    }

    /// <summary>Serializes in the binary format and writes the file.</summary>
    public override void Save() => Save(new BinarySerializationProvider());

    public void Save(ISerializationProvider provider)
    {
        var header = provider.GetHeader();
        var bytes = provider.Serialize(Object, header.Length);
        header.CopyTo(bytes, 0);
        Bytes = bytes;
        base.Save();
    }
}
