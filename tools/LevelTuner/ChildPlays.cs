using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LevelTuner;

/// <summary>
/// Plays runs side by side, each in its own child process of this tool (the game's state is static, so one process
/// plays one run), and reads back each child's result line. Results come back in the order asked, so a caller sees
/// the same list whatever finished first. Any thread; a child that fails or hangs is an error naming its run.
/// </summary>
public static class ChildPlays
{
    public const string Verb = "play";

    private static readonly TimeSpan timeout = TimeSpan.FromMinutes(3);

    public static readonly JsonSerializerOptions Json = new() { Converters = { new JsonStringEnumConverter() } };

    /// <summary>The tool's own assembly, which the children run.</summary>
    private static string Tool => typeof(ChildPlays).Assembly.Location;

    /// <param name="levels">The folder of the level sources and routes (content/levels).</param>
    /// <param name="table">A level table source that the runs read in place of the shipped table, or null.</param>
    /// <param name="parallel">How many runs at once; the processor count when not given.</param>
    public static IReadOnlyList<PlayResult> Run(IReadOnlyList<PlayRequest> requests, string levels, string? table = null, int? parallel = null)
    {
        var results = new PlayResult[requests.Count];
        Parallel.For(0, requests.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel ?? Environment.ProcessorCount },
            i => results[i] = RunOne(requests[i], levels, table));
        return results;
    }

    private static PlayResult RunOne(PlayRequest request, string levels, string? table)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in Arguments(request, levels, table))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{Describe(request)}: could not start {Tool}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{Describe(request)}: no result within {timeout.TotalSeconds} s\n{stderr.Result}");
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Describe(request)}: the run exited with {process.ExitCode}\n{stderr.Result}");
        var line = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        try
        {
            return JsonSerializer.Deserialize<PlayResult>(line, Json) ?? throw new JsonException("null");
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{Describe(request)}: its result line can't be read ({e.Message}): '{line}'\n{stderr.Result}", e);
        }
    }

    private static IEnumerable<string> Arguments(PlayRequest request, string levels, string? table)
    {
        yield return Tool;
        yield return Verb;
        yield return request.Level;
        yield return request.Route.ToString().ToLowerInvariant();
        yield return "--levels";
        yield return levels;
        if (table is not null)
        {
            yield return "--table";
            yield return table;
        }
    }

    private static string Describe(PlayRequest request) =>
        string.Create(CultureInfo.InvariantCulture, $"{request.Level} ({request.Route.ToString().ToLowerInvariant()} route)");
}
