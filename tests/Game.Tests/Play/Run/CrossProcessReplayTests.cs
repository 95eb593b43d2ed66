using System.Diagnostics;
using System.Reflection;

namespace Game.Tests.Play.Run;

/// <summary>
/// The demonstration level played from one input script in separate processes (tests/LevelReplay), side by side and
/// with different processor counts: every process must print the same trace of the ball, bit for bit, the same
/// digest of every object's pose at the end (what random spins and effects did), and reach the goal.
/// </summary>
public sealed class CrossProcessReplayTests
{
    /// <summary>Taps that jump the first obstacle, the gap and the breakable cube at 60 frames a second.</summary>
    private static readonly string[] script = ["--scene", "DemoLevel", "--tap", "240", "--tap", "354", "--tap", "419", "--every", "5"];

    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    private static readonly string replay = Path.Combine(
        typeof(CrossProcessReplayTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "LevelReplayOutput").Value!,
        "LevelReplay.dll");

    [Fact]
    public void The_same_script_plays_the_same_in_every_process_on_any_core_count()
    {
        // Side by side, so the machine is busy, as CI's is; null keeps the machine's own processor count.
        int?[] processorCounts = [null, null, 8, 1];
        var runs = processorCounts.AsParallel().AsOrdered().WithDegreeOfParallelism(processorCounts.Length).Select(Run).ToList();

        var first = runs[0];
        Assert.Contains("end frame=", first, StringComparison.Ordinal);
        Assert.Contains(" success=True stars=3 ", first, StringComparison.Ordinal);
        for (var i = 1; i < runs.Count; i++)
            Assert.True(first == runs[i], $"run {i} (processors: {processorCounts[i]?.ToString() ?? "all"}) differs from run 0 first at\n{FirstDifference(first, runs[i])}");
    }

    private static string Run(int? processorCount)
    {
        if (!File.Exists(replay))
            throw new InvalidOperationException($"the replay host is missing at {replay}: build Tumblewise.slnx first");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(replay);
        foreach (var a in script)
            start.ArgumentList.Add(a);
        if (processorCount is { } n)
            start.Environment["DOTNET_PROCESSOR_COUNT"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the replay did not end within {timeout.TotalSeconds} s\n{stderr.Result}");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the replay exited with {process.ExitCode}\n{stderr.Result}");
        return stdout.Result;
    }

    private static string FirstDifference(string a, string b)
    {
        var x = a.Split('\n');
        var y = b.Split('\n');
        for (var i = 0; i < Math.Max(x.Length, y.Length); i++)
        {
            var left = i < x.Length ? x[i] : "(none)";
            var right = i < y.Length ? y[i] : "(none)";
            if (left != right)
                return $"line {i + 1}:\n  {left}\n  {right}";
        }
        return "(no line differs)";
    }
}
