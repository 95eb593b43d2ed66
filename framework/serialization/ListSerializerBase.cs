using System.Collections;

namespace Framework.Data.Serialization;

/// <summary>The list serializer of both formats, over the format's item framing. Only the formats' own nested serializers derive from it.</summary>
public abstract class ListSerializerBase : ISerializer
{
    private protected ListSerializerBase()
    {
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj) => ((IItemFormat)context).WriteItems((IList)obj);

    public object? DeserializeObject(ISerializationContext context)
    {
        var format = (IItemFormat)context;
        var type = context.GetCurrentType()!;
        var list = (IList)ValueStore.Create(type);
        var element = ValueStore.ListElement(type);
        int left = format.ReadItemCount();
        while (format.NextItem(ref left))
            list.Add(ValueStore.ForListEntry(context.Deserialize(), element));
        return list;
    }
}
