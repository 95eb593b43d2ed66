using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// What the benchmarks that measure fresh processes share: running this benchmark program again as a child with
/// its own arguments and reading the line it prints, a median, and a helper that joins every scene a game run
/// opens. Main thread.
/// </summary>
internal static class BenchChild
{
    /// <summary>Runs "Bench NAME args…" as a child process; its standard output (standard error is read and dropped: the audio library's complaints) and exit code.</summary>
    public static (string Output, int ExitCode) Run(string benchmark, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        start.ArgumentList.Add(benchmark);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = errors.Result;
        return (output, process.ExitCode);
    }

    /// <summary>The last line of the output that starts with the prefix and a space, without them; null if none.</summary>
    public static string? Line(string output, string prefix) =>
        output.Split('\n').LastOrDefault(l => l.StartsWith(prefix + " ", StringComparison.Ordinal))?[(prefix.Length + 1)..].TrimEnd('\r');

    /// <summary>Copies every file under <paramref name="from"/> into <paramref name="to"/>, folders and all.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static double Median<T>(IEnumerable<T> runs, Func<T, double> value)
    {
        var sorted = runs.Select(value).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>For a game run's options: once scene 0 has woken, a component of type <typeparamref name="T"/> joins it and every scene after it.</summary>
    public static void JoinEveryScene<T>(HostOptions options) where T : Component, new()
    {
        options.AfterFirstScene = () =>
        {
            new SceneObject(typeof(T).Name).AddComponent<T>();
            Scenes.SceneLoaded += _ => new SceneObject(typeof(T).Name).AddComponent<T>();
        };
    }
}
