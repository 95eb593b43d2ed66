namespace Engine.Tests;

/// <summary>A component that takes a tenth of a second to create: a scene holding it builds as slowly as on a slow machine.</summary>
public sealed class SlowToBuild : Behaviour
{
    public SlowToBuild() => Thread.Sleep(100);
}
