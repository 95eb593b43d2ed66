using System.Collections;

namespace Framework.Data.Serialization;

/// <summary>The map serializer of both formats, over the format's framing. Only the formats' own nested serializers derive from it.</summary>
public abstract class DictionarySerializerBase : ISerializer
{
    private protected DictionarySerializerBase()
    {
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj) => ((IFraming)context).WriteEntries((IDictionary)obj);

    public object? DeserializeObject(ISerializationContext context)
    {
        var type = context.GetCurrentType()!;
        var map = (IDictionary)ValueStore.Create(type);
        var (keyType, valueType) = ValueStore.MapTypes(type);
        foreach (var (key, value) in ((IFraming)context).ReadEntries())
            ValueStore.AddToMap(map, ValueStore.ForMapKey(key, keyType), ValueStore.ForMapValue(value, valueType));
        return map;
    }
}
