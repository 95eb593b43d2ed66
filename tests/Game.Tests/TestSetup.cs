using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class TestSetup
{
    /// <summary>Runs when the test assembly loads: the engine becomes this game before any test builds the type registry.</summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        GameSettings.Apply();
        // A player's main menu turns game logging off for the process; each test starts as a new process would.
        Engine.HeadlessHost.Created += () => Framework.DebugHelper.enableLogging = true;
    }
}
