using Engine;

namespace Framework.Data.Serialization;

/// <summary>
/// An object, its serialized bytes and the layers they pass through on their way to Base64 text: saved in
/// list order, loaded in reverse. Each step catches its own failure, writes it to the platform log at error
/// level (whatever the logging switch says) and returns false or the empty text.
/// </summary>
public class SerializedString
{
    public object? Object;

    /// <summary>The serialized bytes without layers; null when there are none (nothing serialized yet, or the last serialization failed).</summary>
    public byte[]? SerializedData;

    public List<IFileLayer> Layers = new();

    public SerializedString()
    {
    }

    public SerializedString(object? obj)
    {
        Object = obj;
    }

    /// <summary>Serializes <see cref="Object"/> in the binary format.</summary>
    public bool Serialize() => Serialize(new BinarySerializationProvider());

    /// <summary>
    /// Serializes <see cref="Object"/> behind the provider's header. On failure <see cref="SerializedData"/> is
    /// cleared, so that bytes of an earlier save are never encoded and stored as if this one had worked.
    /// </summary>
    public bool Serialize(ISerializationProvider provider)
    {
        try
        {
            var header = provider.GetHeader();
            var bytes = provider.Serialize(Object, header.Length);
            header.CopyTo(bytes, 0);
            SerializedData = bytes;
            return true;
        }
        catch (Exception ex)
        {
            SerializedData = null;
            Fail("Serialization failed: ", ex);
            return false;
        }
    }

    /// <summary>The layered bytes as Base64 text; the empty text when encoding fails. <see cref="SerializedData"/> is not changed.</summary>
    public string ToBase64()
    {
        try
        {
            var data = SerializedData ?? throw new InvalidOperationException("There are no serialized bytes to encode.");
            var bytes = (byte[])data.Clone();
            foreach (var layer in Layers)
                bytes = layer.Save(bytes);
            return Convert.ToBase64String(bytes);
        }
        catch (Exception ex)
        {
            Fail("Encoding Base64 failed: ", ex);
            return "";
        }
    }

    public override string ToString() => ToBase64();

    /// <summary>
    /// Decodes the text and undoes the layers, last first; each result replaces <see cref="SerializedData"/>.
    /// A null text does nothing; the empty text leaves no bytes. False when a step failed.
    /// </summary>
    public bool FromBase64(string? text)
    {
        if (text is null)
            return true;
        // Bytes of an earlier text must not survive a text that fails to decode.
        SerializedData = null;
        try
        {
            SerializedData = Convert.FromBase64String(text);
            if (SerializedData.Length == 0)
                return true;
            for (int i = Layers.Count - 1; i >= 0; i--)
                SerializedData = Layers[i].Load(SerializedData);
            return true;
        }
        catch (Exception ex)
        {
            Fail("Decoding Base64 failed: ", ex);
            return false;
        }
    }

    /// <summary>
    /// Reads <see cref="Object"/> with the provider whose header begins the bytes. When none matches (no bytes,
    /// an integrity tag that did not match, unknown data) <see cref="Object"/> stays as it was and the result is false.
    /// </summary>
    public bool Deserialize()
    {
        try
        {
            var data = SerializedData ?? throw new InvalidOperationException("There are no serialized bytes to read.");
            var provider = SerializationUtils.GetSerializationProvider(data, out int off);
            if (provider is null)
                return false;
            Object = provider.Deserialize(data, off);
            return true;
        }
        catch (Exception ex)
        {
            Fail("Deserialization failed: ", ex);
            return false;
        }
    }

    private static void Fail(string text, Exception ex)
    {
        Log.Error(text);
        // Bad stored data is survivable: its stack helps developers only.
        Log.Failure(LogLevel.Error, ex);
    }
}
