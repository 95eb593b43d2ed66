namespace Desktop;

/// <summary>One line of a play script: its command, the words after it and where it stands. Immutable.</summary>
internal sealed record ScriptStep(string File, int Line, string Command, IReadOnlyList<string> Words)
{
    /// <summary>The words after the command, joined again as written (a text to expect).</summary>
    public string Rest => string.Join(' ', Words);

    public string Where => $"{File}:{Line}";

    public override string ToString() => $"{Where}: {Command} {Rest}".TrimEnd();
}
