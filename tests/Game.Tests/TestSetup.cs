using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class TestSetup
{
    /// <summary>Runs when the test assembly loads: the engine becomes this game before any test builds the type registry.</summary>
    [ModuleInitializer]
    internal static void Initialize() => GameSettings.Apply();
}
