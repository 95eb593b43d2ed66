namespace Framework.Data.Serialization;

/// <summary>The array serializer of both formats, over the format's framing. Only the formats' own nested serializers derive from it.</summary>
public abstract class ArraySerializerBase : ISerializer
{
    private protected ArraySerializerBase()
    {
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj) => ((IFraming)context).WriteItems((Array)obj);

    public object? DeserializeObject(ISerializationContext context)
    {
        // Taken before the items: each item read sets the current type to its own.
        var element = context.GetCurrentType()!.GetElementType()!;
        var values = new List<object?>();
        foreach (var value in ((IFraming)context).ReadItems())
            values.Add(ValueStore.ForArrayElement(value, element));
        var array = Array.CreateInstance(element, values.Count);
        for (int i = 0; i < values.Count; i++)
            array.SetValue(values[i], i);
        return array;
    }
}
