namespace Engine;

/// <summary>One state machine of a controller. Layers above the first override it by their weight.</summary>
internal sealed class ControllerLayer(string name, float weight, ControllerState[] states, int defaultState, ControllerTransition[] anyState)
{
    private readonly Dictionary<string, int> byName = states.Select((s, i) => (s.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
    private readonly Dictionary<int, int> byHash = states.Select((s, i) => (s.Hash, i)).DistinctBy(p => p.Hash).ToDictionary(p => p.Hash, p => p.i);

    public string Name { get; } = name;

    public float Weight { get; } = weight;

    public ControllerState[] States { get; } = states;

    public int DefaultState { get; } = defaultState;

    /// <summary>Transitions from any state, tried before the current state's own.</summary>
    public ControllerTransition[] AnyState { get; } = anyState;

    public int Find(string state) => byName.GetValueOrDefault(state, -1);

    public int Find(int hash) => byHash.GetValueOrDefault(hash, -1);
}
