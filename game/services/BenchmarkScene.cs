namespace Game.Services;

/// <summary>The benchmark scene's record; no fields.</summary>
public class BenchmarkScene
{
}
