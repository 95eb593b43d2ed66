namespace LevelBuilder;

/// <summary>A level source or solution that cannot be read; the message names the file, the line and the column (both from 1).</summary>
public sealed class LevelSourceException(string file, int line, int column, string problem)
    : Exception($"{file}({line},{column}): {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public int Column { get; } = column;

    public string Problem { get; } = problem;
}
