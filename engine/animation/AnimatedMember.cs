using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// What one curve of a clip drives, checked when the clip loads: a member of a component type ("LocalPosition.x",
/// "Color.a", "State", "Enabled"), a shader value of a material member ("Material._Blend", "Material._Color.r"),
/// or the active flag of the object itself (component "SceneObject", member "Active"). A vector or colour named
/// without a part gets the curve on every part.
/// </summary>
internal sealed class AnimatedMember
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private AnimatedMember(Type componentType, MemberInfo? member, AnimatedKind kind, int width, int part, string? materialProperty, string key)
    {
        ComponentType = componentType;
        Member = member;
        Kind = kind;
        Width = width;
        Part = part;
        MaterialProperty = materialProperty;
        Key = key;
    }

    public Type ComponentType { get; }

    /// <summary>The field or property; null for the active flag.</summary>
    public MemberInfo? Member { get; }

    public AnimatedKind Kind { get; }

    /// <summary>Number of float parts of the whole value (3 for a Vector3).</summary>
    public int Width { get; }

    /// <summary>The animated part, or -1 for all of them.</summary>
    public int Part { get; }

    public string? MaterialProperty { get; }

    /// <summary>Curves with the same key on the same object write one value together.</summary>
    public string Key { get; }

    public Type ValueType => Member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => typeof(bool),
    };

    /// <summary>Parses "Name", "Name.part" or "MaterialMember._Property[.part]" against the type; FormatException says what is wrong.</summary>
    public static AnimatedMember Parse(Type componentType, string path)
    {
        if (componentType == typeof(SceneObject))
        {
            if (path != "Active")
                throw new FormatException($"an object animates only \"Active\", not '{path}'");
            return new AnimatedMember(componentType, null, AnimatedKind.Active, 1, 0, null, "Active");
        }
        var dot = path.IndexOf('.');
        var name = dot < 0 ? path : path[..dot];
        var rest = dot < 0 ? null : path[(dot + 1)..];
        var member = Find(componentType, name, out var writable)
                     ?? throw new FormatException($"{componentType.Name} has no public field or property '{name}'");
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

        if (type == typeof(Material))
        {
            if (string.IsNullOrEmpty(rest))
                throw new FormatException($"name the shader value to animate: '{name}._Name' (a float), '{name}._Name.r' (a colour part) or '{name}._Name.x' (a vector part)");
            var propDot = rest.IndexOf('.');
            var property = propDot < 0 ? rest : rest[..propDot];
            var partName = propDot < 0 ? null : rest[(propDot + 1)..];
            if (partName is null)
                return new AnimatedMember(componentType, member, AnimatedKind.MaterialFloat, 1, 0, property, name + "." + property);
            var colourPart = "rgba".IndexOf(partName, StringComparison.Ordinal);
            var vectorPart = "xyzw".IndexOf(partName, StringComparison.Ordinal);
            if (partName.Length != 1 || (colourPart < 0 && vectorPart < 0))
                throw new FormatException($"'{partName}' is not a part of a shader colour (r, g, b, a) or vector (x, y, z, w)");
            return colourPart >= 0
                ? new AnimatedMember(componentType, member, AnimatedKind.MaterialColor, 4, colourPart, property, name + "." + property)
                : new AnimatedMember(componentType, member, AnimatedKind.MaterialVector, 4, vectorPart, property, name + "." + property);
        }

        if (!writable)
            throw new FormatException($"{componentType.Name}.{name} cannot be written");
        var (kind, width, parts) = KindOf(type);
        if (kind == AnimatedKind.None)
            throw new FormatException($"{componentType.Name}.{name} is a {type.Name}, which a curve cannot drive (numbers, bools, enums, vectors, colours and materials can)");
        var part = -1;
        if (rest is not null)
        {
            part = parts is null || rest.Length != 1 ? -1 : parts.IndexOf(rest, StringComparison.Ordinal);
            if (part < 0 || part >= width)
                throw new FormatException(parts is null
                    ? $"{componentType.Name}.{name} is a single value and has no part '{rest}'"
                    : $"'{rest}' is not a part of {componentType.Name}.{name} ({string.Join(", ", parts[..width].ToCharArray())})");
        }
        else if (width == 1)
        {
            part = 0;
        }
        return new AnimatedMember(componentType, member, kind, width, part, null, name);
    }

    private static (AnimatedKind Kind, int Width, string? Parts) KindOf(Type type)
    {
        if (type == typeof(float)) return (AnimatedKind.Float, 1, null);
        if (type == typeof(double)) return (AnimatedKind.Double, 1, null);
        if (type == typeof(int)) return (AnimatedKind.Int, 1, null);
        if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)) return (AnimatedKind.Enum, 1, null);
        if (type == typeof(bool)) return (AnimatedKind.Bool, 1, null);
        if (type == typeof(Vector2)) return (AnimatedKind.Vector2, 2, "xy");
        if (type == typeof(Vector3)) return (AnimatedKind.Vector3, 3, "xyz");
        if (type == typeof(Vector4)) return (AnimatedKind.Vector4, 4, "xyzw");
        if (type == typeof(Color)) return (AnimatedKind.Color, 4, "rgba");
        return (AnimatedKind.None, 0, null);
    }

    /// <summary>A public field or property (or one marked [SceneField]); writable when it is not read-only and has a setter.</summary>
    private static MemberInfo? Find(Type type, string name, out bool writable)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetField(name, Flags) is { } f && (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute), true)))
            {
                writable = !f.IsInitOnly;
                return f;
            }
            if (t.GetProperty(name, Flags) is { } p && p.GetIndexParameters().Length == 0 && p.GetMethod is not null &&
                (p.GetMethod.IsPublic || p.IsDefined(typeof(SceneFieldAttribute), true)))
            {
                writable = p.SetMethod is not null && (p.SetMethod.IsPublic || p.IsDefined(typeof(SceneFieldAttribute), true));
                return p;
            }
        }
        writable = false;
        return null;
    }

    public override string ToString() => ComponentType.Name + "." + Key + (Part >= 0 && Width > 1 ? $"[{Part}]" : "");
}
