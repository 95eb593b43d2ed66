/*
 * Bridges untyped callers to a typed conversion by casting the value to T first.
 */
namespace Framework.Data.Serialization;

public abstract class Converter<T, U> : IConverter
{
    public abstract U Convert(T value);

    public object? ConvertObject(object value) => Convert((T)value);
}
