namespace Engine;

/// <summary>
/// The state machines and parameters an <see cref="Animator"/> runs: shared by every animator that uses it,
/// immutable. Content path "animation/Splash" finds content/animation/Splash.controller.json (format:
/// <see cref="AnimationFiles"/>).
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterByName;
    private readonly Dictionary<int, int> parameterByHash;

    internal AnimatorController(string name, ControllerParameter[] parameters, ControllerLayer[] layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        parameterByName = parameters.Select((p, i) => (p.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
        parameterByHash = parameters.Select((p, i) => (Hash: Animator.StringToHash(p.Name), i)).DistinctBy(p => p.Hash).ToDictionary(p => p.Hash, p => p.i);
    }

    public string Name { get; }

    public int LayerCount => Layers.Length;

    internal ControllerParameter[] Parameters { get; }

    internal ControllerLayer[] Layers { get; }

    internal int FindParameter(string name) => parameterByName.GetValueOrDefault(name, -1);

    internal int FindParameter(int hash) => parameterByHash.GetValueOrDefault(hash, -1);

    public override string ToString() => Name;
}
