using System.Text;

namespace Engine;

/// <summary>
/// The platform log. Safe to call from any thread: lines go to stderr, to the log file once one is
/// opened, and to every <see cref="Message"/> listener, all under one lock so lines never interleave.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Raised for every line, on the thread that logged it, inside the log's lock.</summary>
    public static event Action<LogLevel, string>? Message;

    /// <summary>When false, lines are not echoed to stderr (tests and benchmarks keep their output readable).</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level with its full text and stack.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    /// <summary>
    /// Logs a failure the game survives, such as a damaged or missing file, on one line: the context and the
    /// exception's messages (inner ones too), or without a context the exception's type and messages. The stack
    /// is added only in developer builds, since a player can act on the file and the problem but not on the code.
    /// </summary>
    public static void Failure(LogLevel level, Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (context is null)
            Write(level, AppInfo.IsDeveloperBuild ? Details(exception) : exception.GetType().Name + ": " + Details(exception));
        else if (!AppInfo.IsDeveloperBuild && context.Contains(exception.Message, StringComparison.Ordinal))
            Write(level, context); // the fixed text already carries the message
        else if (AppInfo.IsDeveloperBuild)
            Write(level, context + Environment.NewLine + exception);
        else
            Write(level, context + ": " + Describe(exception));
    }

    /// <summary>What <see cref="Failure"/> writes of an exception: its messages, or in developer builds its full text with the stack.</summary>
    public static string Details(Exception exception) => AppInfo.IsDeveloperBuild ? exception.ToString() : Describe(exception);

    /// <summary>The exception's message and those of its inner exceptions that add something, on one line.</summary>
    public static string Describe(Exception exception)
    {
        var text = new StringBuilder(exception.Message);
        for (Exception? inner = exception.InnerException; inner is not null; inner = inner.InnerException)
            if (!text.ToString().Contains(inner.Message, StringComparison.Ordinal))
                text.Append(" (").Append(inner.Message).Append(')');
        return text.Replace('\r', ' ').Replace('\n', ' ').ToString();
    }

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (EchoToConsole)
                Console.Error.WriteLine(Prefix(level) + message);
            if (file is not null)
            {
                file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + Prefix(level) + message);
                file.Flush();
            }
            Message?.Invoke(level, message);
        }
    }

    /// <summary>Starts copying every line to a file (truncated at open). Called once by the host.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Collects the lines logged until disposed; tests read what a call logged.</summary>
    public static LogCapture Capture() => new();

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };
}
