namespace LevelBuilder;

/// <summary>Where level sources, their solutions and their scenes live under a content folder.</summary>
public static class LevelFiles
{
    public const string SolutionSuffix = ".solution.txt";

    /// <summary>Every level source in content/levels, by name; solutions are not sources.</summary>
    public static IEnumerable<string> Sources(string content) =>
        Directory.GetFiles(Path.Combine(content, "levels"), "*.txt")
            .Where(f => !f.EndsWith(SolutionSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    public static string SolutionPath(string source) => Path.ChangeExtension(source, null) + SolutionSuffix;

    public static string ScenePath(string content, LevelSource level) => Path.Combine(content, "scenes", level.Scene + ".json");
}
