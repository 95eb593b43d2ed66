/*
 * Turns a Type into its stored name and a stored name back into a Type. Of caches what Build
 * composes, and Build calls Of again for element types, generic definitions and arguments, so
 * those parts are cached too. Parse is a recursive descent over the text with one cursor shared by
 * all levels, looking names up in the map its caller supplies. Text that breaks the grammar ends
 * in InvalidDataException.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Framework.Data.Serialization;

/// <summary>
/// The one name each storable type has in both formats: its <see cref="StoredName"/> where it has one, else
/// namespace-qualified with nested types as Outer+Inner; generic definitions ending in `N, constructed
/// generics with their arguments in square brackets separated by "," and no blanks, and "[]" per array level.
/// </summary>
internal static class TypeNames
{
    private static readonly ConcurrentDictionary<Type, string> names = new();

    private static readonly Func<Type, string> build = Build;

    public static string Of(Type type) => names.TryGetValue(type, out var name) ? name : names.GetOrAdd(type, build);

    /// <summary>Parses a name against <paramref name="types"/> by the grammar above; "null" and unknown names give null.</summary>
    public static Type? Parse(string name, IReadOnlyDictionary<string, Type> types)
    {
        // A null result may leave the cursor inside the name, so leftover text counts as an error
        // only when a type was found.
        int i = 0;
        var result = Parse(name, ref i, types, 0);
        if (result is not null && i != name.Length)
            throw Malformed(name, i);
        return result;
    }

    /// <summary>
    /// An int[][] becomes "System.Int32[][]" through its element type. A two-dimensional array gets
    /// "[,]", which Parse rejects, as it takes only "[]".
    /// </summary>
    private static string Build(Type type)
    {
        if (type.IsArray)
            return Of(type.GetElementType()!) + (type.IsSZArray ? "[]" : "[" + new string(',', type.GetArrayRank() - 1) + "]");
        if (type.IsConstructedGenericType)
            return Of(type.GetGenericTypeDefinition()) + "[" + string.Join(",", type.GetGenericArguments().Select(Of)) + "]";
        if (type.GetCustomAttribute<StoredName>(inherit: false) is not { } stored)
            return type.FullName ?? type.Name;
        // A generic definition is known by its `N, so an explicit name could not be parsed back.
        if (type.IsGenericTypeDefinition)
            throw new InvalidOperationException("Generic type " + type.FullName + " cannot have a stored name; it keeps its full name.");
        return stored.Name;
    }

    private static Type? Parse(string text, ref int i, IReadOnlyDictionary<string, Type> types, int depth)
    {
        if (depth > SerializationUtils.MaxDepth)
            throw new InvalidDataException("Type name nested deeper than " + SerializationUtils.MaxDepth + " levels: \"" + Shorten(text) + "\".");
        // The name is generic only if its grave comes before the next "," or "]"; a later grave
        // belongs to a following argument.
        int grave = text.IndexOf('`', i);
        int close = text.IndexOf(']', i);
        int comma = text.IndexOf(',', i);
        Type? result;
        if (grave >= 0 && (close < 0 || grave < close) && (comma < 0 || grave < comma))
        {
            // Searching from the grave keeps a nested name such as "Outer`1+Inner" whole as the
            // lookup key.
            int open = text.IndexOf('[', grave);
            if (open < 0)
                throw Malformed(text, grave);
            if (!types.TryGetValue(text[i..open], out var definition))
                return null;
            // The definition's own parameter count, which its name ends with (a nested type of a generic one included).
            if (!definition.IsGenericTypeDefinition)
                throw Malformed(text, grave);
            int count = definition.GetGenericArguments().Length;
            i = open + 1;
            var arguments = new Type[count];
            for (int k = 0; k < count; k++)
            {
                int start = i;
                arguments[k] = Parse(text, ref i, types, depth + 1)
                    ?? throw new InvalidDataException("Unknown type argument at position " + start + " of \"" + Shorten(text) + "\".");
                // With two arguments, "," must follow the first and "]" the second; the nested
                // call leaves the cursor on that character.
                char expected = k < count - 1 ? ',' : ']';
                if (i >= text.Length || text[i] != expected)
                    throw Malformed(text, i);
                i++;
            }
            result = Construct(definition, arguments, text);
        }
        else
        {
            // The name ends at the nearest of ",", "]" and "[", or at the end of the text. In
            // "System.Int32[]" the "[" at 12 beats the "]" at 13, leaving "[]" for the loop below.
            int end = text.Length;
            if (comma >= 0)
                end = comma;
            if (close >= 0 && close < end)
                end = close;
            int bracket = text.IndexOf('[', i);
            if (bracket >= 0 && bracket < end)
                end = bracket;
            var simple = text[i..end];
            result = simple == "null" ? null : types.GetValueOrDefault(simple);
            if (result is not null && (result.IsGenericTypeDefinition || result.ContainsGenericParameters))
                throw new InvalidDataException("Generic type \"" + simple + "\" is named without its arguments.");
            i = end;
        }
        // Each "[]" wraps the type once more, so "X[][]" takes two rounds. These rounds do not
        // recurse, so depth does not limit them and they need their own count.
        int levels = 0;
        while (i + 1 < text.Length && text[i] == '[' && text[i + 1] == ']')
        {
            if (result is null)
                throw new InvalidDataException("Unknown array element type in \"" + Shorten(text) + "\".");
            if (++levels > SerializationUtils.MaxDepth)
                throw new InvalidDataException("Array nested deeper than " + SerializationUtils.MaxDepth + " levels: \"" + Shorten(text) + "\".");
            result = result.MakeArrayType();
            i += 2;
        }
        return result;
    }

    /// <summary>
    /// MakeGenericType throws ArgumentException when an argument breaks a constraint; it is
    /// rethrown as InvalidDataException, like the other errors in a name.
    /// </summary>
    internal static Type Construct(Type definition, Type[] arguments, string name)
    {
        try
        {
            return definition.MakeGenericType(arguments);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException("Type arguments do not fit \"" + Shorten(name) + "\": " + ex.Message, ex);
        }
    }

    private static InvalidDataException Malformed(string text, int position) =>
        new("Malformed type name at position " + position + ": \"" + Shorten(text) + "\".");

    /// <summary>
    /// Caps the quoted text at 200 characters, so a huge name does not swell the error message.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
