namespace LevelBuilder;

/// <summary>Where level sources, their solutions and their scenes live under a content folder.</summary>
public static class LevelFiles
{
    public const string SolutionSuffix = ".solution.txt";

    /// <summary>A weaker route than the solution, in the solution's format: it wins, but must not reach three stars.</summary>
    public const string CasualSuffix = ".casual.txt";

    /// <summary>Every level source in content/levels, by name; solutions and casual routes are not sources.</summary>
    public static IEnumerable<string> Sources(string content) =>
        Directory.GetFiles(Path.Combine(content, "levels"), "*.txt")
            .Where(f => !f.EndsWith(SolutionSuffix, StringComparison.Ordinal) && !f.EndsWith(CasualSuffix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    public static string SolutionPath(string source) => Path.ChangeExtension(source, null) + SolutionSuffix;

    public static string CasualPath(string source) => Path.ChangeExtension(source, null) + CasualSuffix;

    public static string ScenePath(string content, LevelSource level) => Path.Combine(content, "scenes", level.Scene + ".json");
}
