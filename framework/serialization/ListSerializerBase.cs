using System.Collections;

namespace Framework.Data.Serialization;

/// <summary>The list serializer of both formats, over the format's framing. Only the formats' own nested serializers derive from it.</summary>
public abstract class ListSerializerBase : ISerializer
{
    private protected ListSerializerBase()
    {
    }

    public int? GetSize() => null;

    public void SerializeObject(ISerializationContext context, object obj) => ((IFraming)context).WriteItems((IList)obj);

    public object? DeserializeObject(ISerializationContext context)
    {
        var type = context.GetCurrentType()!;
        var list = (IList)ValueStore.Create(type);
        var element = ValueStore.ListElement(type);
        foreach (var value in ((IFraming)context).ReadItems())
            list.Add(ValueStore.ForListEntry(value, element));
        return list;
    }
}
