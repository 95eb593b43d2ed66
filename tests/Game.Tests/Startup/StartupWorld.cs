using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>
/// A headless game over a throwaway content folder holding the shipped locale packs and settings, a scene 0
/// that the test writes and a scene 1 whose probe records what it finds when it wakes.
/// </summary>
internal sealed class StartupWorld : IDisposable
{
    public static readonly string[] Languages = ["en-US", "de-DE", "fr-FR", "es-ES", "it-IT", "pt-PT", "ru-RU"];

    private readonly List<(int Frame, string Text)> lines = new();

    public StartupWorld()
    {
        Content = Directory.CreateTempSubdirectory("tumblewise-content-").FullName;
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var folder in new[] { "Locales", "Settings" })
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder), "*", SearchOption.AllDirectories))
                Write(Path.GetRelativePath(shipped, file), File.ReadAllBytes(file));
        Write("scenes/BuildList.json", """["Loader", "Menu"]""");
        Write("scenes/Menu.json", """{ "objects": [ { "name": "Menu", "components": [ { "type": "Game.Tests.MenuProbe" } ] } ] }""");
        Host = new HeadlessHost(Content);
        SavegameWorld.ResetGame();
        Loader.LoadSavegame.ResetForTests();
        MenuProbe.Reset();
        Log.Message += Record;
    }

    public HeadlessHost Host { get; }

    public string Content { get; }

    public IReadOnlyList<(int Frame, string Text)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public Loader? SceneLoader => Scenes.FindObjectOfType<Loader>();

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Scene 0: the loader with the given packs (content paths under Locales/) and table assets.</summary>
    public void WriteLoader(IEnumerable<string> locales, string configurations = "[]")
    {
        var packs = string.Join(", ", locales.Select(l => $$"""{ "asset": "Locales/{{l}}" }"""));
        Write("scenes/Loader.json", $$"""
            { "objects": [ { "name": "Loader", "components": [
                { "type": "Loader", "Locales": [ {{packs}} ], "Configurations": {{configurations}} } ] } ] }
            """);
    }

    /// <summary>Opens scene 0 and runs its first frame: every task has started.</summary>
    public Loader Start()
    {
        Host.LoadScene("Loader");
        Host.Step();
        return SceneLoader ?? throw new InvalidOperationException("scene 0 has no loader");
    }

    /// <summary>Lets the loader's threads end, then steps frames until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, Loader? loader = null)
    {
        if (loader is not null)
            Assert.True(loader.JoinThreadsForTests(TimeSpan.FromSeconds(60)), "the loader's threads did not end");
        return Host.StepUntil(condition, 200_000);
    }

    public static bool InMenu => Scenes.Active?.BuildIndex == 1;

    public int FrameOf(string text) => Lines.First(l => l.Text.StartsWith(text, StringComparison.Ordinal)).Frame;

    public void Dispose()
    {
        Log.Message -= Record;
        Host.Dispose();
        SavegameWorld.ResetGame();
        Loader.LoadSavegame.ResetForTests();
        Directory.Delete(Content, recursive: true);
    }

    private void Record(LogLevel level, string text)
    {
        lock (lines)
            lines.Add((Time.FrameCount, text));
    }
}
