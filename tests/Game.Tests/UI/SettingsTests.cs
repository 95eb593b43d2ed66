/*
 * Exercises the settings panel of the running game by clicking its buttons, then checks the global
 * flags, the savegame, the sound manager and the texts on screen. A test calls OpenSettings first,
 * and again after a restart, because the game comes back at the main menu. Hint and Look find
 * their objects by path at each call, so they also work on the scene a restart has built.
 */
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

public sealed class SettingsTests : IDisposable
{
    private const string Panel = "MainMenu/SettingsPanel";
    private readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Waits for the slide to end, because later clicks aim at where the buttons are on the screen
    /// at that moment.
    /// </summary>
    private void OpenSettings()
    {
        world.Click("MainMenu/SettingsButton");
        world.Settle();
        Assert.True(MenuWorld.OnScreen(Panel));
    }

    private static string Hint(string button) => MenuWorld.Get($"{Panel}/{button}/Hint").GetComponent<Label>()!.Text;

    /// <summary>
    /// Reads the animator's current state on layer 0. The tests run 20 more frames after a click so
    /// that the state has changed by then.
    /// </summary>
    private static string Look(string button) => MenuWorld.Get($"{Panel}/{button}").GetComponent<Animator>()!.GetCurrentStateInfo(0).Name;

    [Fact]
    public void Music_and_sound_toggles_change_the_flags_the_savegame_and_the_sound_manager_and_survive_a_restart()
    {
        OpenSettings();
        var music = SoundManager.Instance!.MusicAudioSource!;
        Assert.True(music.IsPlaying);
        // The hint names what a click would do, not the present state: "mute" while music plays.
        Assert.Equal(Localization.GetString("mainMenu.settings.mute"), Hint("MusicButton"));

        world.Click($"{Panel}/MusicButton");
        world.Host.Step(20);
        Assert.False(Globals.IsMusicOn);
        Assert.True(DataPersistence.NewSavegame!.MusicMuted);
        Assert.False(music.IsPlaying);
        Assert.Equal(Localization.GetString("mainMenu.settings.unmute"), Hint("MusicButton"));
        Assert.Equal("Off", Look("MusicButton"));

        world.Click($"{Panel}/SoundButton");
        world.Host.Step(20);
        Assert.False(Globals.IsSoundOn);
        Assert.True(DataPersistence.NewSavegame.SoundMuted);
        Assert.Equal("Off", Look("SoundButton"));

        world.Restart();
        Assert.False(Globals.IsMusicOn);
        Assert.False(Globals.IsSoundOn);
        // The pattern also accepts a missing audio source; only one that is playing fails.
        Assert.False(SoundManager.Instance!.MusicAudioSource is { IsPlaying: true });
        OpenSettings();
        Assert.Equal("Off", Look("MusicButton"));
        Assert.Equal(Localization.GetString("mainMenu.settings.unmute"), Hint("SoundButton"));

        world.Click($"{Panel}/MusicButton");
        world.Host.Step(20);
        Assert.True(Globals.IsMusicOn);
        Assert.True(SoundManager.Instance!.MusicAudioSource!.IsPlaying);
        Assert.False(DataPersistence.NewSavegame!.MusicMuted);
        Assert.Equal("On", Look("MusicButton"));
    }

    [Fact]
    public void The_language_button_steps_through_all_seven_languages_and_every_label_on_the_page_changes()
    {
        OpenSettings();
        var labels = MenuWorld.Get(Panel).GetComponentsInChildren<LocalizedText>().Select(t => t.GetComponent<Label>()!).ToArray();
        Assert.True(labels.Length >= 8);
        var flag = MenuWorld.Get($"{Panel}/LanguageButton/Flag").GetComponent<RawImage>()!;
        var locales = Localization.Locales;
        Assert.Equal(7, locales.Count);
        var start = Localization.CurrentLocale;
        // Begins with the starting locale, so seven clicks make eight entries, the last equal to
        // the first.
        var seen = new List<string> { start };
        var texts = labels.Select(l => l.Text).ToArray();
        var flags = new HashSet<Texture?> { flag.Texture };

        for (var i = 0; i < 7; i++)
        {
            world.Click($"{Panel}/LanguageButton");
            // The modulo wraps the list: from index 6, (6 + 1) % 7 gives 0.
            var expected = locales[(locales.IndexOf(seen[^1]) + 1) % locales.Count];
            Assert.Equal(expected, Localization.CurrentLocale);
            seen.Add(Localization.CurrentLocale);
            flags.Add(flag.Texture);
            var now = labels.Select(l => l.Text).ToArray();
            // Each label is compared with its text in the previous language, so two neighbouring
            // languages sharing a text would fail.
            for (var j = 0; j < labels.Length; j++)
                Assert.True(now[j] != texts[j], $"'{labels[j].Name}' kept '{now[j]}' from {seen[^2]} to {seen[^1]}");
            texts = now;
        }

        Assert.Equal(start, seen[^1]);
        Assert.Equal(7, seen.Skip(1).Distinct().Count());
        Assert.Equal(7, flags.Count);
        Assert.Equal(start, Prefs.GetString(Localization.LocalePreference, ""));
    }

    [Fact]
    public void The_sound_switch_click_is_heard_both_ways()
    {
        OpenSettings();
        // Counts only pool entries still playing, so finished clicks drop out.
        int Clicks() => SoundManager.Instance!.PoolInUse.Count(e => e.Target == SoundManager.SFXTarget.MenuButton && e.Source is { IsPlaying: true });
        world.Host.StepSeconds(1f);   // earlier clicks have ended
        Assert.Equal(0, Clicks());

        // Called directly, so no frame passes between the toggle and the count.
        MenuWorld.Get($"{Panel}/SoundButton").GetComponent<SettingsToggleButton>()!.ToggleSound();
        Assert.False(Globals.IsSoundOn);
        Assert.Equal(1, Clicks());   // played before the switch went off

        world.Host.StepSeconds(1f);
        MenuWorld.Get($"{Panel}/SoundButton").GetComponent<SettingsToggleButton>()!.ToggleSound();
        Assert.True(Globals.IsSoundOn);
        Assert.Equal(1, Clicks());   // played once the switch is on again
    }
}
