using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Desktop.Tests;

/// <summary>
/// A copy of the built game (program and content) in a temporary folder, with a data folder beside it: a test
/// damages the copy or the data, runs the real program on it as a child process and reads what it left
/// behind. Each instance is one test's; disposing deletes it all.
/// </summary>
internal sealed class GameCopy : IDisposable
{
    public const string ProgramFile = "Tumblewise.dll";

    /// <summary>Generous: a run takes about a second; only a hang comes near this.</summary>
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    private static readonly string built = typeof(GameCopy).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "DesktopOutput").Value!;

    public GameCopy()
    {
        Root = Directory.CreateTempSubdirectory("tumblewise-run-").FullName;
        ProgramDir = Path.Combine(Root, "game");
        if (!File.Exists(Path.Combine(built, ProgramFile)))
            throw new InvalidOperationException($"the desktop build is missing at {built}: build Tumblewise.slnx first");
        CopyFolder(built, ProgramDir);
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
    }

    public string Root { get; }

    public string ProgramDir { get; }

    public string DataDir { get; }

    /// <summary>A real savegame, as a build stored it: Base64 text.</summary>
    public static string Savegame { get; } =
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "savegame.txt")).Trim();

    public string PrefsFile => Path.Combine(DataDir, "prefs.json");

    /// <summary>Stores preferences as a player's would be: the real savegame and a chosen language. Returns the file's text.</summary>
    /// <param name="dataDir">Another data folder than <see cref="DataDir"/>, created if missing.</param>
    public string StorePlayersPrefs(string? dataDir = null)
    {
        var text = $$"""{ "savegame": { "string": "{{Savegame}}" }, "Locale": { "string": "de-DE" } }""";
        File.WriteAllText(dataDir is null ? PrefsFile : Path.Combine(Directory.CreateDirectory(dataDir).FullName, "prefs.json"), text);
        return text;
    }

    public string ContentFile(string relative) => Path.Combine(ProgramDir, "content", relative);

    /// <summary>
    /// The preferences file's entries afterwards, as JSON; null when there is no file. The anonymous install id
    /// that every first start stores is checked to be a GUID and left out, so cases compare only what they wrote.
    /// </summary>
    public JsonObject? StoredPrefs()
    {
        if (!File.Exists(PrefsFile))
            return null;
        var prefs = JsonNode.Parse(File.ReadAllText(PrefsFile))!.AsObject();
        if (prefs["InstallId"] is { } id)
        {
            Assert.True(Guid.TryParse((string?)id["string"], out _), $"InstallId is not a GUID: {id}");
            prefs.Remove("InstallId");
        }
        return prefs;
    }

    /// <summary>Asserts the stored preferences hold exactly the entries of <paramref name="json"/>, however the file is laid out.</summary>
    public void AssertPrefsHold(string json) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(json), StoredPrefs()), $"stored preferences:\n{StoredPrefs()}");

    public string[] CorruptCopies() => Directory.GetFiles(DataDir, "prefs.json.corrupt-*");

    /// <summary>Runs the program with <paramref name="args"/> and <c>--data-dir</c> (unless given) until it exits.</summary>
    public RunResult Run(params string[] args) => Run(null, args);

    /// <param name="asUser">Runs the program as this user id (needs root and setpriv), so that file permissions apply.</param>
    public RunResult Run(int? asUser, params string[] args)
    {
        using var process = Process.Start(StartInfo(asUser, args))!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        WaitForEnd(process, args, stderr);
        return new RunResult(process.ExitCode, Lines(stderr), stdout.Result);
    }

    /// <summary>
    /// Runs the program as <see cref="Run(string[])"/> does and kills it outright (SIGKILL, as a crash or a
    /// phone's task killer would) <paramref name="delay"/> after it wrote a line starting with
    /// <paramref name="afterLine"/> to standard output, or after its start when that is null; a run that ends
    /// first is not killed.
    /// </summary>
    public RunResult RunKilled(string? afterLine, TimeSpan delay, params string[] args)
    {
        using var process = Process.Start(StartInfo(null, args))!;
        var stderr = process.StandardError.ReadToEndAsync();
        var seen = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        var stdout = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                output.Append(line).Append('\n');
                if (afterLine is not null && line.StartsWith(afterLine, StringComparison.Ordinal))
                    seen.TrySetResult();
            }
            seen.TrySetResult();
        });
        if (afterLine is null)
            seen.TrySetResult();
        if (!seen.Task.Wait(timeout))
            WaitForEnd(process, args, stderr);
        if (!process.WaitForExit(delay))
            process.Kill();
        WaitForEnd(process, args, stderr);
        stdout.Wait();
        return new RunResult(process.ExitCode, Lines(stderr), output.ToString());
    }

    private static string[] Lines(Task<string> stderr) =>
        stderr.Result.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void WaitForEnd(Process process, string[] args, Task<string> stderr)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not end within {timeout.TotalSeconds} s: {string.Join(' ', args)}\n{stderr.Result}");
        }
        process.WaitForExit();
    }

    private ProcessStartInfo StartInfo(int? asUser, string[] args)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (asUser is { } uid)
        {
            if (OperatingSystem.IsWindows())
                throw new PlatformNotSupportedException("running as another user needs setpriv");
            start.FileName = "setpriv";
            foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", dotnet })
                start.ArgumentList.Add(a);
            // The other user must reach the copy, and needs a home of its own for the runtime.
            File.SetUnixFileMode(Root, (UnixFileMode)0b111_101_101);
            var home = Directory.CreateDirectory(Path.Combine(Root, "home")).FullName;
            File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
            start.Environment["HOME"] = home;
            start.Environment["DOTNET_CLI_HOME"] = home;
        }
        else
        {
            start.FileName = dotnet;
        }
        start.ArgumentList.Add(Path.Combine(ProgramDir, ProgramFile));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (!args.Contains("--data-dir"))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(DataDir);
        }
        // The run must not depend on the machine's language or a developer's logging switch.
        start.Environment["LANG"] = "C";
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment.Remove("TUMBLEWISE_LOG");
        return start;
    }

    public void Dispose()
    {
        try
        {
            // A test may have taken write permission away; give it back so the folder can go.
            if (!OperatingSystem.IsWindows())
                foreach (var dir in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories).Prepend(Root))
                    File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind costs nothing; failing the test for it would.
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
