/*
 * Exercises language detection, the opening of web addresses, the quit flag, the pause and quit
 * events, and display detection. Platform holds static hooks, listeners and flags, so the
 * constructor and Dispose both reset it and console echo is off in between. Process starts go
 * through a replaceable delegate and environment variables come in as functions, so these tests
 * launch no browser and leave the real environment unchanged.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly bool echo = Log.EchoToConsole;

    public PlatformTests()
    {
        Log.EchoToConsole = false;
        Platform.ResetForTests();
    }

    public void Dispose()
    {
        Platform.ResetForTests();
        Log.EchoToConsole = echo;
    }

    /// <summary>
    /// For a name not in the list, FirstOrDefault yields a default tuple whose Value is null, just
    /// as a missing environment variable reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The encoding and the modifier are dropped and the underscore becomes a hyphen:
    /// "pt_BR.UTF-8@euro" gives "pt-BR". The C and POSIX locales, a single letter and text with
    /// stray characters give an empty string, meaning no language.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de-DE")]
    [InlineData("en_US", "en-US")]
    [InlineData("pt_BR.UTF-8@euro", "pt-BR")]
    [InlineData("sr_RS@latin", "sr-RS")]
    [InlineData("fr", "fr")]
    [InlineData("C", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("x", "")]
    [InlineData("de_DE; rm", "")]
    public void Locale_variable_reads_as_a_culture_name(string value, string expected) =>
        Assert.Equal(expected, Platform.ParseLocaleVariable(value));

    [Fact]
    public void System_language_prefers_the_ui_culture_then_lc_all_lc_messages_lang()
    {
        var german = new CultureInfo("de-DE");
        Assert.Equal("de-DE", Platform.ResolveLanguage(german, Env(("LANG", "fr_FR.UTF-8"))));

        CultureInfo invariant = CultureInfo.InvariantCulture;
        Assert.Equal("fr-FR", Platform.ResolveLanguage(invariant, Env(("LANG", "fr_FR.UTF-8"))));
        Assert.Equal("it-IT", Platform.ResolveLanguage(invariant, Env(("LANG", "fr_FR.UTF-8"), ("LC_MESSAGES", "it_IT.UTF-8"))));
        Assert.Equal("ru-RU", Platform.ResolveLanguage(invariant, Env(("LANG", "fr_FR"), ("LC_MESSAGES", "it_IT"), ("LC_ALL", "ru_RU.UTF-8"))));
        // A variable that is set ends the search even when it names no language: LC_ALL is "C", so
        // the German in LANG is not reached.
        Assert.Equal("", Platform.ResolveLanguage(invariant, Env(("LANG", "de_DE"), ("LC_ALL", "C"))));
        Assert.Equal("", Platform.ResolveLanguage(invariant, Env()));
    }

    /// <summary>
    /// Outer spaces are trimmed, a bare host gains its slash, and a market link becomes the store's
    /// web page for the same id. Inner spaces turn into %20, but characters such as the semicolon
    /// and dollar sign stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/survey?a=1", "https://example.com/survey?a=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  https://example.com/x  ", "https://example.com/x")]
    [InlineData("market://details?id=com.quellbrookgames.tumblewise", "https://play.google.com/store/apps/details?id=com.quellbrookgames.tumblewise")]
    [InlineData("https://example.com/?q=a;rm -rf ~&b=$(id)", "https://example.com/?q=a;rm%20-rf%20~&b=$(id)")]
    public void Allowed_urls_are_passed_on_normalised(string url, string expected)
    {
        Assert.Equal(expected, Platform.ToOpenableUrl(url, out string? refusal));
        Assert.Null(refusal);
    }

    /// <summary>
    /// Refused are schemes other than http and https, market links without a details id, and text
    /// with no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com")]
    [InlineData("market://search?q=ball")]
    [InlineData("market://details?id=")]
    [InlineData("market://details")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("")]
    public void Other_urls_are_refused_logged_and_never_started(string url)
    {
        bool started = false;
        // The assignment also returns true, so an address let through by mistake would look like a
        // successful start and fail the test.
        Platform.StartProcessForTests = _ => started = true;
        using LogCapture log = Log.Capture();

        Assert.False(Platform.OpenUrl(url));

        Assert.False(started);
        Assert.True(log.Contains("OpenUrl refused", LogLevel.Error));
    }

    [Fact]
    public void Opener_gets_the_url_as_its_only_argument_without_a_shell()
    {
        ProcessStartInfo? seen = null;
        Platform.StartProcessForTests = start => { seen = start; return true; };

        Assert.True(Platform.OpenUrl("market://details?id=com.quellbrookgames.tumblewise"));

        Assert.NotNull(seen);
        if (OperatingSystem.IsWindows())
            Assert.True(seen.UseShellExecute);
        else
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
            Assert.False(seen.UseShellExecute);
            // ArgumentList hands the address over as one argument, with no splitting at spaces.
            // Arguments has to stay empty, because Process refuses a start description that fills
            // both.
            Assert.Equal(["https://play.google.com/store/apps/details?id=com.quellbrookgames.tumblewise"], seen.ArgumentList);
            Assert.Equal("", seen.Arguments);
        }
    }

    [Fact]
    public void Opener_that_cannot_start_reports_false_and_logs()
    {
        // Process.Start throws this exception when the program can't be found. OpenUrl has to turn
        // it into false and a log line that carries the message.
        Platform.StartProcessForTests = _ => throw new Win32Exception(2, "No such file or directory");
        using LogCapture log = Log.Capture();

        Assert.False(Platform.OpenUrl("https://example.com"));
        Assert.True(log.Contains("No such file or directory", LogLevel.Error));
    }

    [Fact]
    public void Quit_only_raises_the_flag_for_the_host()
    {
        Assert.False(Platform.QuitRequested);
        Platform.Quit();
        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_pause_and_quit()
    {
        var heard = new List<string>();
        // The throwing listener is added first on purpose: a plain call of the event would stop
        // there and the second listener would hear nothing.
        Platform.ApplicationPaused += _ => throw new InvalidOperationException("listener broke");
        Platform.ApplicationPaused += paused => heard.Add("paused " + paused);
        Platform.ApplicationQuitting += () => throw new InvalidOperationException("listener broke");
        Platform.ApplicationQuitting += () => heard.Add("quitting");
        using LogCapture log = Log.Capture();

        Platform.RaiseApplicationPaused(true);
        Platform.RaiseApplicationPaused(false);
        Platform.RaiseApplicationQuitting();

        Assert.Equal(["paused True", "paused False", "quitting"], heard);
        // Two pause calls and one quit call each meet one throwing listener, which makes three
        // errors.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("listener broke")));
    }

    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void Display_is_present_only_with_display_or_wayland_display(string? display, string? wayland, bool expected)
    {
        // An empty variable counts as no display, the same as one that is not set.
        Func<string, string?> env = name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(expected, Platform.HasDisplay(env));
    }
}
