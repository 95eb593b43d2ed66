namespace Framework;

/// <summary>
/// The logging facade of game code: lines go to the platform log only while <see cref="enableLogging"/> is on.
/// Safe from any thread. The framework's own failure lines bypass it.
/// </summary>
public static class DebugHelper
{
    /// <summary>The switch; true at process start, set by the main menu. Written on the main thread only.</summary>
    public static bool enableLogging = true;

    // The platform log has no scene-object context, so the context object is accepted and not written.
    public static void Log(string message, object? context = null)
    {
        if (enableLogging)
            Engine.Log.Info(message);
    }

    public static void LogWarning(string message, object? context = null)
    {
        if (enableLogging)
            Engine.Log.Warning(message);
    }

    public static void LogError(string message, object? context = null)
    {
        if (enableLogging)
            Engine.Log.Error(message);
    }

    /// <summary>
    /// The one way game code reports a failure it carries on from: <paramref name="line"/> (the fixed text),
    /// then the exception in full, stack included, so the log says both what failed and where.
    /// </summary>
    public static void LogFailure(string line, Exception exception, Engine.LogLevel level = Engine.LogLevel.Error)
    {
        if (enableLogging)
            Engine.Log.Write(level, line + Environment.NewLine + exception);
    }

    /// <summary>Writes the exception's text form as one error line.</summary>
    public static void LogException(Exception exception, object? context = null)
    {
        if (enableLogging)
            Engine.Log.Error(exception.ToString());
    }
}
