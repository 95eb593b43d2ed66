namespace Engine;

/// <summary>Lets scene files and copies set a non-public field or property.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;
