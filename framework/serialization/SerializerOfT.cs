namespace Framework.Data.Serialization;

/// <summary>The base of every concrete serializer; the registry registers a class under T when this is its direct base.</summary>
public abstract class Serializer<T> : ISerializer
{
    public abstract int? GetSize();

    public abstract T Deserialize(ISerializationContext context);

    public abstract void Serialize(ISerializationContext context, T value);

    public virtual object? DeserializeObject(ISerializationContext context) => Deserialize(context);

    /// <summary>Throws <see cref="InvalidCastException"/> for an object that is not a T.</summary>
    public virtual void SerializeObject(ISerializationContext context, object obj) => Serialize(context, (T)obj);
}
