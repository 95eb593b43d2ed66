using System.Runtime.CompilerServices;
using Framework.Data.Serialization;

namespace Bench;

internal static class BenchSetup
{
    /// <summary>Runs when the bench assembly loads, before any benchmark can build the type registry.</summary>
    [ModuleInitializer]
    internal static void Initialize() => SerializationUtils.IncludeAssembly(typeof(BenchSetup).Assembly);
}
