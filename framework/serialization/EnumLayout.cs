/*
 * Guards enumeration storage in both directions by refusing underlying types other than int, since
 * the serializer casts through one.
 */
namespace Framework.Data.Serialization;

/// <summary>Enumerations are stored as 32-bit integers; those with another underlying type cannot be.</summary>
internal static class EnumLayout
{
    public static void Check(Type type, bool reading = false)
    {
        var underlying = Enum.GetUnderlyingType(type);
        // The type decides, not the value: an enumeration over byte is refused although its
        // numbers would fit.
        if (underlying == typeof(int))
            return;
        if (reading)
            throw new InvalidDataException("Enumeration " + TypeNames.Of(type) + " has the underlying type " + underlying.Name + "; only enumerations over a 32-bit signed integer are stored.");
        throw new NotSupportedException("Enumeration " + TypeNames.Of(type) + " has the underlying type " + underlying.Name + "; only enumerations over a 32-bit signed integer can be stored.");
    }
}
