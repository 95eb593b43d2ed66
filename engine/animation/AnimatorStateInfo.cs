namespace Engine;

/// <summary>The state a layer of an animator is in: while a transition runs, the state it leaves.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, string LayerName, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>Matches the state's name or "Layer.State".</summary>
    public bool IsName(string name) =>
        name == Name || (name.Length == LayerName.Length + 1 + Name.Length && name.StartsWith(LayerName, StringComparison.Ordinal) &&
                         name[LayerName.Length] == '.' && name.EndsWith(Name, StringComparison.Ordinal));
}
