namespace Engine;

/// <summary>A scene or template file that cannot be built; the message names the file and the JSON path.</summary>
public sealed class SceneFileException(string file, string jsonPath, string problem, Exception? inner = null)
    : Exception($"{file}: {jsonPath}: {problem}", inner)
{
    public string File { get; } = file;

    public string JsonPath { get; } = jsonPath;

    public string Problem { get; } = problem;
}
