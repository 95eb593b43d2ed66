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
    private const string ChildFlag = "--child";

    /// <summary>How a child run was asked to start: in a window or not, on a copy of a data folder, or in one kept as a player's.</summary>
    public readonly record struct Start(bool Window, string? From, string? Inside);

    /// <summary>The start a child was given, or null when this is not a child run.</summary>
    public static Start? AsChild(string[] args)
    {
        string? After(string flag) => Array.IndexOf(args, flag) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        return args.Contains(ChildFlag) ? new Start(args.Contains("--window"), After("--from"), After("--in")) : null;
    }

    /// <summary>Runs the benchmark as a child with that start; its output and exit code.</summary>
    public static (string Output, int ExitCode) Run(string benchmark, Start start) =>
        Run(benchmark, new[] { ChildFlag }.Concat(start.Window ? ["--window"] : [])
            .Concat(start.From is not null ? ["--from", start.From] : []).Concat(start.Inside is not null ? ["--in", start.Inside] : Array.Empty<string>()));

    /// <summary>Runs "Bench NAME args…" as a child process; its standard output (standard error is read and dropped: the audio library's complaints) and exit code.</summary>
    private static (string Output, int ExitCode) Run(string benchmark, IEnumerable<string> args)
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
