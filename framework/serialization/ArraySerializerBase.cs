namespace Framework.Data.Serialization;

/// <summary>The array serializer of both formats, over the format's item framing. Only the formats' own nested serializers derive from it.</summary>
public abstract class ArraySerializerBase : ISerializer
{
    private protected ArraySerializerBase()
    {
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj) => ((IItemFormat)context).WriteItems((Array)obj);

    public object? DeserializeObject(ISerializationContext context)
    {
        var format = (IItemFormat)context;
        // Read before the items: each item read sets the current type to its own.
        var element = context.GetCurrentType()!.GetElementType()!;
        int left = format.ReadItemCount();
        var values = new List<object?>(Math.Max(left, 0));
        while (format.NextItem(ref left))
            values.Add(ValueStore.ForArrayElement(context.Deserialize(), element));
        var array = Array.CreateInstance(element, values.Count);
        for (int i = 0; i < values.Count; i++)
            array.SetValue(values[i], i);
        return array;
    }
}
