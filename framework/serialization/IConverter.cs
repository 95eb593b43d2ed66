/*
 * Turns a non-null object into another object, or into null.
 */
namespace Framework.Data.Serialization;

public interface IConverter
{
    object? ConvertObject(object value);
}
