using Engine;

namespace Game.Services;

/// <summary>The benchmark scene's marker component; no behaviour.</summary>
public class BenchmarkSceneComponent : Behaviour
{
}
