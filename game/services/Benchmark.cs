using Engine;

namespace Game.Services;

/// <summary>The benchmark's marker component, cloned with its template from the developer menu; no behaviour.</summary>
public class Benchmark : Behaviour
{
}
