using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// The operating system as the game sees it: language, URLs, display, quitting, and the app's pause and quit
/// notifications. The host raises the notifications on the main thread.
/// </summary>
public static class Platform
{
    private const string StoreDetailsPage = "https://play.google.com/store/apps/details";

    private static volatile bool quitRequested;

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static event Action<bool>? ApplicationPaused;

    /// <summary>The app is about to end; the host saves the preferences after this.</summary>
    public static event Action? ApplicationQuitting;

    /// <summary>Set by <see cref="Quit"/>; the host ends the main loop after the current frame when it sees it.</summary>
    public static bool QuitRequested => quitRequested;

    /// <summary>
    /// The user's language as a culture name ("de-DE", "en-US", or just "de"), "" when unknown.
    /// On Linux and macOS an invariant UI culture falls back to LC_ALL, LC_MESSAGES, then LANG.
    /// </summary>
    public static string SystemLanguage =>
        ResolveLanguage(CultureInfo.CurrentUICulture, OperatingSystem.IsWindows() ? _ => null : Environment.GetEnvironmentVariable);

    /// <summary>Replaces the OS opener in tests; returns whether the opener started.</summary>
    internal static Func<ProcessStartInfo, bool>? StartProcessForTests { get; set; }

    /// <summary>
    /// Opens an http, https or market: link with the OS's opener and returns whether it started. A store link
    /// "market://details?id=X" opens the store's web page for X. Other schemes are refused and logged, since
    /// links may come from scene data.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        string? target = ToOpenableUrl(url, out string? refusal);
        if (target is null)
        {
            Log.Error($"OpenUrl refused '{url}': {refusal}");
            return false;
        }

        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
            start = new ProcessStartInfo(target) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(target);
        }

        try
        {
            if (StartProcessForTests is { } fake)
                return fake(start);
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Exception(e, $"OpenUrl could not start '{start.FileName}' for '{target}'");
            return false;
        }
    }

    /// <summary>Asks the host to end the app after the current frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>
    /// False on Linux when neither DISPLAY nor WAYLAND_DISPLAY is set; opening a window then kills the process,
    /// so the host must refuse instead. Always true on Windows and macOS.
    /// </summary>
    public static bool HasDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? HasDisplay(Environment.GetEnvironmentVariable) : true;

    internal static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    internal static void RaiseApplicationPaused(bool paused) =>
        RaiseEach(ApplicationPaused, handler => ((Action<bool>)handler)(paused), nameof(ApplicationPaused));

    internal static void RaiseApplicationQuitting() =>
        RaiseEach(ApplicationQuitting, handler => ((Action)handler)(), nameof(ApplicationQuitting));

    internal static void ResetForTests()
    {
        quitRequested = false;
        ApplicationPaused = null;
        ApplicationQuitting = null;
        StartProcessForTests = null;
    }

    /// <summary>The URL to hand to the opener, or null with the reason it is refused.</summary>
    internal static string? ToOpenableUrl(string? url, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri))
        {
            refusal = "not an absolute URL";
            return null;
        }

        switch (uri.Scheme)
        {
            case "http" or "https":
                return uri.AbsoluteUri;
            case "market":
                if (uri.Host == "details" && uri.AbsolutePath is "" or "/" && HasQueryValue(uri.Query, "id"))
                    return StoreDetailsPage + uri.Query;
                refusal = "only store links of the form market://details?id=<app id> are supported";
                return null;
            default:
                refusal = $"the scheme '{uri.Scheme}' is not allowed (http, https and market only)";
                return null;
        }
    }

    internal static string ResolveLanguage(CultureInfo uiCulture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(uiCulture.Name))
            return uiCulture.Name;
        // POSIX precedence: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = environment(variable);
            if (!string.IsNullOrEmpty(value))
                return ParseLocaleVariable(value);
        }
        return "";
    }

    /// <summary>"de_DE.UTF-8@euro" reads "de-DE"; "C", "POSIX" and unreadable values read "".</summary>
    internal static string ParseLocaleVariable(string value)
    {
        int end = value.IndexOfAny(['.', '@']);
        string name = (end < 0 ? value : value[..end]).Replace('_', '-');
        if (name is "C" or "POSIX" || name.Length == 0)
            return "";
        string[] parts = name.Split('-');
        if (parts[0].Length is < 2 or > 3 || !parts.All(p => p.Length > 0 && p.All(char.IsAsciiLetterOrDigit)))
            return "";
        return name;
    }

    private static bool HasQueryValue(string query, string key)
    {
        foreach (string pair in query.TrimStart('?').Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0 && pair[..eq] == key && eq < pair.Length - 1)
                return true;
        }
        return false;
    }

    private static void RaiseEach(Delegate? handlers, Action<Delegate> call, string eventName)
    {
        if (handlers is null)
            return;
        // One faulty listener must not keep the others from hearing that the app pauses or ends.
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{eventName} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name} failed");
            }
        }
    }
}
