namespace Framework.Data.Serialization;

/// <summary>
/// The name stored data gives a type in place of its CLR full name, so that stored files keep reading when the
/// type moves to another namespace. Nested types name themselves too ("Outer+Inner"): the outer type's name
/// does not carry over.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class StoredName : Attribute
{
    public StoredName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['[', ']', ',', '`', ' ']) >= 0)
            throw new ArgumentException("A stored type name must be non-empty and hold none of \"[],` \": \"" + name + "\".", nameof(name));
        Name = name;
    }

    public string Name { get; }
}
