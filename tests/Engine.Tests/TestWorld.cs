/*
 * Sets up a temporary content folder and a HeadlessHost pointed at it, so that a test can write
 * JSON files, step the host and check the outcome; disposing removes both.
 */
namespace Engine.Tests;

/// <summary>
/// A headless engine over a throwaway content folder: write scene and template files, load, step, assert.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld()
    {
        Content = Directory.CreateTempSubdirectory("tumblewise-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Directory.CreateDirectory(Path.Combine(Content, "templates"));
        Host = new HeadlessHost(Content, loadBuildList: false) { FrameSeconds = 0.02f };
    }

    public HeadlessHost Host { get; }

    public string Content { get; }

    public string WriteScene(string name, string json) => Write($"scenes/{name}.json", json);

    public string WriteTemplate(string name, string json) => Write($"templates/{name}.json", json);

    public string Write(string relative, string json)
    {
        var path = Path.Combine(Content, relative);
        // The relative path may name a folder the constructor did not make.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose()
    {
        // The host goes first, so that it is shut down before its content folder is deleted.
        Host.Dispose();
        Directory.Delete(Content, recursive: true);
    }
}
