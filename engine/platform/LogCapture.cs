/*
 * Records log lines by subscribing to the static log event on construction, and stays referenced
 * by that event until disposed.
 */
namespace Engine;

/// <summary>The lines logged while it is alive, with their levels. Thread-safe.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> lines = new();

    internal LogCapture() => Log.Message += OnMessage;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Returns a copy, so a caller can enumerate it while other threads keep logging.
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (lines)
            return lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public void Dispose() => Log.Message -= OnMessage;

    private void OnMessage(LogLevel level, string text)
    {
        // Runs inside the log's own lock, so don't log while holding this one.
        lock (lines) lines.Add((level, text));
    }
}
