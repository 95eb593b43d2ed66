namespace Engine;

/// <summary>
/// Marks a public static method that takes nothing and returns a <see cref="Mesh"/> as the mesh asset
/// "meshes/NAME", so a program's own generated meshes are reached like the built-in ones. Found in the
/// program's assemblies the way scene files find component types.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MeshSource : Attribute
{
    public MeshSource(string name)
    {
        Name = name;
    }

    public string Name { get; }
}
