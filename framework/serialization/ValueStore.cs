using System.Collections.Concurrent;
using System.Reflection;

namespace Framework.Data.Serialization;

/// <summary>
/// The rules for storing a value read into a field, a list, an array element or a map: a value of the
/// target's type or a derived one, or a number the platform widens without loss. A null into a value-type
/// field or array element is that type's zero value. Anything else fails the read.
/// </summary>
internal static class ValueStore
{
    private static readonly ConcurrentDictionary<Type, Func<object>?> constructors = new();
    private static readonly ConcurrentDictionary<Type, (Type Element, Type Key)> collectionTypes = new();

    public static object? ForField(object? value, FieldInfo field) => Convert(value, field.FieldType, true, field);

    public static object? ForArrayElement(object? value, Type element) => Convert(value, element, true, "an array element");

    public static object? ForListEntry(object? value, Type element) => Convert(value, element, false, "a list entry");

    public static object ForMapKey(object? value, Type key) =>
        Convert(value ?? throw new InvalidDataException("A map key cannot be null."), key, false, "a map key")!;

    public static object? ForMapValue(object? value, Type element) => Convert(value, element, false, "a map value");

    // Where a value goes, for the error text: a field, or a description.
    private static string Describe(object where) =>
        where is FieldInfo field ? "field " + field.Name + " of " + TypeNames.Of(field.DeclaringType!) : (string)where;

    /// <summary>Adds a pair read from data; a key already present fails the read.</summary>
    public static void AddToMap(System.Collections.IDictionary map, object key, object? value)
    {
        if (map.Contains(key))
            throw new InvalidDataException("The map holds the key " + key + " twice.");
        try
        {
            map.Add(key, value);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException("The map cannot hold the entry " + key + ": " + ex.Message, ex);
        }
    }

    /// <summary>A new instance made with the type's public parameterless constructor.</summary>
    public static object Create(Type type)
    {
        if (!constructors.TryGetValue(type, out var create))
            create = constructors.GetOrAdd(type, t =>
                t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null ? () => Activator.CreateInstance(t)! : null);
        if (create is null)
            throw new InvalidDataException("Type " + TypeNames.Of(type) + " cannot be read: it has no public parameterless constructor.");
        try
        {
            return create();
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw new InvalidDataException("Creating " + TypeNames.Of(type) + " failed: " + ex.InnerException.Message, ex.InnerException);
        }
    }

    /// <summary>The entry type of a list (from its IList&lt;T&gt;, else object).</summary>
    public static Type ListElement(Type list) => CollectionTypes(list).Element;

    /// <summary>The key and value types of a map (from its IDictionary&lt;K, V&gt;, else object).</summary>
    public static (Type Key, Type Value) MapTypes(Type map)
    {
        var (value, key) = CollectionTypes(map);
        return (key, value);
    }

    private static (Type Element, Type Key) CollectionTypes(Type type) =>
        collectionTypes.TryGetValue(type, out var known) ? known : collectionTypes.GetOrAdd(type, FindCollectionTypes);

    private static (Type Element, Type Key) FindCollectionTypes(Type t)
    {
        foreach (var contract in t.GetInterfaces())
        {
            if (!contract.IsConstructedGenericType)
                continue;
            var definition = contract.GetGenericTypeDefinition();
            var arguments = contract.GetGenericArguments();
            if (definition == typeof(IDictionary<,>))
                return (arguments[1], arguments[0]);
            if (definition == typeof(IList<>))
                return (arguments[0], typeof(object));
        }
        return (typeof(object), typeof(object));
    }

    private static object? Convert(object? value, Type target, bool nullIsZero, object where)
    {
        if (value is null)
        {
            if (!target.IsValueType || Nullable.GetUnderlyingType(target) is not null)
                return null;
            if (nullIsZero)
                return Activator.CreateInstance(target);
            throw new InvalidDataException("A null cannot be stored as " + Describe(where) + " of type " + TypeNames.Of(target) + ".");
        }
        if (target.IsInstanceOfType(value))
            return value;
        var numeric = Nullable.GetUnderlyingType(target) ?? target;
        if (!value.GetType().IsEnum && Widens(Type.GetTypeCode(value.GetType()), numeric))
            return System.Convert.ChangeType(value, numeric, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidDataException("A value of type " + TypeNames.Of(value.GetType()) + " cannot be stored as " + Describe(where) + " of type " + TypeNames.Of(target) + ".");
    }

    private static bool Widens(TypeCode from, Type to)
    {
        if (to.IsEnum || !to.IsPrimitive)
            return false;
        var target = Type.GetTypeCode(to);
        return from switch
        {
            TypeCode.SByte => target is TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
            TypeCode.Byte => target is TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double,
            TypeCode.Int16 => target is TypeCode.Int32 or TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
            TypeCode.UInt16 => target is TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double,
            TypeCode.Int32 => target is TypeCode.Int64 or TypeCode.Single or TypeCode.Double,
            TypeCode.UInt32 => target is TypeCode.Int64 or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double,
            TypeCode.Int64 or TypeCode.UInt64 => target is TypeCode.Single or TypeCode.Double,
            TypeCode.Single => target is TypeCode.Double,
            _ => false,
        };
    }
}
