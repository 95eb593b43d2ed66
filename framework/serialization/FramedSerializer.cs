using System.Collections;

namespace Framework.Data.Serialization;

/// <summary>
/// The array, list, map and record serializers of both formats: the format frames the parts (<see cref="IFraming"/>),
/// this core turns them into the value. Only the formats' own nested serializers derive from it.
/// </summary>
public abstract class FramedSerializer : ISerializer
{
    private readonly Kind kind;

    private protected FramedSerializer(Kind kind)
    {
        this.kind = kind;
    }

    private protected enum Kind
    {
        Array,
        List,
        Map,
        Record,
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj)
    {
        var framing = (IFraming)context;
        switch (kind)
        {
            case Kind.Array: framing.WriteItems((Array)obj); break;
            case Kind.List: framing.WriteItems((IList)obj); break;
            case Kind.Map: framing.WriteEntries((IDictionary)obj); break;
            default: framing.WriteFields(obj, Class.Get(obj.GetType()).Fields); break;
        }
    }

    public object? DeserializeObject(ISerializationContext context)
    {
        var framing = (IFraming)context;
        // Taken before the parts: each part read sets the current type to its own.
        var type = context.GetCurrentType()!;
        return kind switch
        {
            Kind.Array => ReadArray(framing, type.GetElementType()!),
            Kind.List => ReadList(framing, type),
            Kind.Map => ReadMap(framing, type),
            _ => ReadRecord(framing, type),
        };
    }

    private static Array ReadArray(IFraming framing, Type element)
    {
        var values = new List<object?>();
        foreach (var value in framing.ReadItems())
            values.Add(ValueStore.ForArrayElement(value, element));
        var array = Array.CreateInstance(element, values.Count);
        for (int i = 0; i < values.Count; i++)
            array.SetValue(values[i], i);
        return array;
    }

    private static IList ReadList(IFraming framing, Type type)
    {
        var list = (IList)ValueStore.Create(type);
        var element = ValueStore.ListElement(type);
        foreach (var value in framing.ReadItems())
            list.Add(ValueStore.ForListEntry(value, element));
        return list;
    }

    private static IDictionary ReadMap(IFraming framing, Type type)
    {
        var map = (IDictionary)ValueStore.Create(type);
        var (keyType, valueType) = ValueStore.MapTypes(type);
        foreach (var (key, value) in framing.ReadEntries())
            ValueStore.AddToMap(map, ValueStore.ForMapKey(key, keyType), ValueStore.ForMapValue(value, valueType));
        return map;
    }

    private static object ReadRecord(IFraming framing, Type type)
    {
        var record = ValueStore.Create(type);
        var byName = Class.Get(type).FieldByName;
        // A field the record no longer has is dropped; fields the data does not mention keep their constructor values.
        foreach (var (name, value) in framing.ReadFields())
            if (name is not null && byName.TryGetValue(name, out var field))
                field.SetValue(record, ValueStore.ForField(value, field));
        return record;
    }
}
