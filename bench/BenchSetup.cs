using System.Runtime.CompilerServices;
using Framework.Data.Serialization;

namespace Bench;

internal static class BenchSetup
{
    /// <summary>Runs when the bench assembly loads, before any benchmark can build the type registry: the game's settings and the bench's own records.</summary>
    [ModuleInitializer]
    internal static void Initialize()
    {
        Game.GameSettings.Apply();
        SerializationUtils.IncludeAssembly(typeof(BenchSetup).Assembly);
    }
}
