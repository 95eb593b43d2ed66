namespace LocalePacker;

/// <summary>A locale source that cannot be packed; the message names the file and the line.</summary>
public sealed class LocaleSourceException(string file, int line, string problem)
    : Exception($"{file}({line}): {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;
}
