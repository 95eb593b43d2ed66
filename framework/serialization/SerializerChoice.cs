using System.Collections;
using System.Collections.Concurrent;

namespace Framework.Data.Serialization;

/// <summary>
/// The serializer both formats choose for a type: a registered one, else the format's own for enumerations,
/// arrays, maps, lists and records, in that order. The choice is cached per format once the registry is built.
/// </summary>
internal sealed class SerializerChoice
{
    private readonly Type context;
    private readonly ISerializer enumeration;
    private readonly ISerializer array;
    private readonly ISerializer map;
    private readonly ISerializer list;
    private readonly ISerializer record;
    private readonly ConcurrentDictionary<Type, ISerializer?> chosen = new();

    public SerializerChoice(Type context, ISerializer enumeration, ISerializer array, ISerializer map, ISerializer list, ISerializer record)
    {
        this.context = context;
        this.enumeration = enumeration;
        this.array = array;
        this.map = map;
        this.list = list;
        this.record = record;
    }

    /// <summary>The serializer for <paramref name="type"/>, or null when it has none (an interface, a type without instances, or a platform type whose state is not public).</summary>
    public ISerializer? For(Type type)
    {
        if (chosen.TryGetValue(type, out var found))
            return found;
        found = Choose(type);
        if (SerializationUtils.IsInitialized)
            chosen.TryAdd(type, found);
        return found;
    }

    /// <summary>The serializer for a value being written; throws when the value could not be read back.</summary>
    public ISerializer ForWriting(Type type)
    {
        if (!SerializationUtils.IsStorable(type))
            throw new NotSupportedException(type.IsArray && !type.IsSZArray
                ? "Multi-dimensional array " + TypeNames.Of(type) + " cannot be stored; use an array of arrays."
                : "Type " + TypeNames.Of(type) + " cannot be stored: the type registry does not know it, so it could not be read back.");
        return For(type) ?? throw new NotSupportedException(
            "Type " + TypeNames.Of(type) + " cannot be stored: it has no serializer and its state is not in public fields.");
    }

    private ISerializer? Choose(Type type)
    {
        var registered = Registry.Current.GetSerializer(type, context);
        if (registered is not null)
            return registered;
        if (type.IsEnum)
            return enumeration;
        if (type.IsArray)
            return array;
        if (typeof(IDictionary).IsAssignableFrom(type))
            return map;
        if (typeof(IList).IsAssignableFrom(type))
            return list;
        if (CanBeRecord(type))
            return record;
        return null;
    }

    // A platform type that reaches this point (a character, a time span, a hash set ...) keeps its state in
    // non-public fields: as a record it would be stored empty and read back as its zero value, so it has none.
    private static bool CanBeRecord(Type type) =>
        (type.IsClass || type.IsValueType)
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && !type.IsPointer
        && !type.IsByRef
        && !typeof(Delegate).IsAssignableFrom(type)
        && SerializationUtils.IsProgramType(type);
}
