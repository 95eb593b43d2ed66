using System.Runtime.CompilerServices;
using Framework.Data.Serialization;

namespace Framework.Tests;

internal static class TestSetup
{
    /// <summary>Runs when the test assembly loads, before any test can build the registry.</summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        Engine.Log.EchoToConsole = false;
        SerializationUtils.IncludeAssembly(typeof(TestSetup).Assembly);
    }
}
