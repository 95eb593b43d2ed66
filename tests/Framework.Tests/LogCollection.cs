using Xunit;

namespace Framework.Tests;

/// <summary>Tests that assert a line was not logged, or that flip the logging switch, run apart from the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class LogCollection
{
    public const string Name = "log";
}
