using System.Collections.Concurrent;
using System.Reflection;

namespace Framework.Data.Serialization;

/// <summary>
/// The serialized fields of one record type: its own instance fields in declaration order, then the inherited
/// ones, nearest base first (private fields of bases are not seen). Public fields count unless marked
/// <see cref="DontSerialize"/>; non-public ones only with the engine's serialize-field mark (<see cref="Engine.SceneFieldAttribute"/>).
/// Built on first use and kept for the process.
/// </summary>
public sealed class Class
{
    public static readonly ConcurrentDictionary<Type, Class> Classes = new();

    private Class(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            var declared = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var field in declared)
            {
                if (level != type && field.IsPrivate)
                    continue;
                bool keep = field.IsPublic
                    ? !field.IsDefined(typeof(DontSerialize), false)
                    : field.IsDefined(typeof(Engine.SceneFieldAttribute), true);
                if (keep)
                    fields.Add(field);
            }
        }
        Fields = fields;
        var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in fields)
            byName.TryAdd(field.Name, field);
        FieldByName = byName;
    }

    public IReadOnlyList<FieldInfo> Fields { get; }

    public IReadOnlyDictionary<string, FieldInfo> FieldByName { get; }

    public static Class Get(Type type) => Classes.GetOrAdd(type, t => new Class(t));
}
