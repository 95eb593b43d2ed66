namespace Bench;

/// <summary>One benchmark, found by reflection and run by its name: dotnet run -c Release --project bench -- NAME.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(string[] args);
}
