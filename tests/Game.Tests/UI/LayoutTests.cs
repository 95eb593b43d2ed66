/*
 * Looks for layout faults in the main menu by measuring it. One test opens the pages in the table
 * at three screen sizes and checks that their graphics stay inside the screen and their buttons
 * apart; the other loads one language after another and compares the space a text needs with its
 * box. Both gather their findings in a list and assert at the end, so one run reports several
 * faults together.
 */
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

public sealed class LayoutTests
{
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 } };

    /// <summary>Every page of scene 1, the action that opens it from the main page, and the panel that shows it.</summary>
    private static readonly (string Page, Action<MainMenu> Open, string Panel)[] pages =
    [
        ("main", _ => { }, "MainMenu/Logo"),
        ("main", _ => { }, "MainMenu/PlayButton"),
        ("main", _ => { }, "MainMenu/SettingsButton"),
        ("main", _ => { }, "MainMenu/StoreButton"),
        ("main", _ => { }, "MainMenu/Revision"),
        ("episode choice", m => m.OnLevelButtonClick(), "MainMenu/EpisodeView/EpisodeSelection"),
        ("episode 1", m => Episode(m, v => v.onEpisode01Click()), "MainMenu/EpisodeView/EpisodePage1"),
        ("episode 2", m => Episode(m, v => v.onEpisode02Click()), "MainMenu/EpisodeView/EpisodePage2"),
        ("episode 3", m => Episode(m, v => v.onEpisode03Click()), "MainMenu/EpisodeView/EpisodePage3"),
        ("bonus episode", m => Episode(m, v => v.onEpisodeBonusClick()), "MainMenu/EpisodeView/EpisodePage4"),
        ("settings", m => m.OnSettingsButtonClick(), "MainMenu/SettingsPanel"),
        ("store", m => m.OnStoreButtonClick(), "StoreScreen/StoreFront"),
    ];

    /// <summary>
    /// Takes the menu's way to an episode page by direct calls: leave the main page, make the
    /// episode choice the next state, bring the selector in, and only then let the view switch to
    /// the page. The slides are still running when it returns, so the caller has to settle the
    /// world before measuring.
    /// </summary>
    private static void Episode(MainMenu menu, Action<EpisodeView> open)
    {
        menu.OnLevelButtonClick();
        menu.PrepareNextState(MainMenu.MainMenuState.ChooseLevel);
        MenuWorld.Get("MainMenu/EpisodeView/EpisodeSelection").GetComponent<UIElementAnimationController>()!.SlideIn();
        open(MenuWorld.Get("MainMenu/EpisodeView").GetComponent<EpisodeView>()!);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_page_lies_on_the_screen_and_its_buttons_do_not_overlap(int width, int height)
    {
        using var world = new MenuWorld(width, height);
        foreach (var (page, open, panel) in pages)
        {
            // Loads the menu anew for each entry, so a panel left open by the one before cannot be
            // measured or cover anything.
            Scenes.Load("MainMenu");
            world.Host.Step(2);
            world.Host.StepUntil(() => MainMenu.Instance is { ButtonsVisible: true }, 600);
            open(world.Menu);
            world.Settle();
            world.Settle();
            var root = MenuWorld.Get(panel);
            var problems = new List<string>();
            foreach (var graphic in root.GetComponentsInChildren<Graphic>())
            {
                // Backgrounds may reach past the screen's edge, so they are left out of the check.
                if (graphic.Name == "Background")
                    continue;
                var b = graphic.RectTransform.ScreenBounds();
                // One pixel of slack on every side absorbs rounding in the scaled layout.
                if (b.XMin < -1f || b.YMin < -1f || b.XMax > width + 1f || b.YMax > height + 1f)
                    problems.Add($"{graphic.Transform.Path} at {b}");
            }
            var buttons = root.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToArray();
            // Starting j at i + 1 compares a pair once and no button with itself. A button nested
            // in another lies on it by design, so such pairs are passed over.
            for (var i = 0; i < buttons.Length; i++)
                for (var j = i + 1; j < buttons.Length; j++)
                    if (!buttons[i].Transform.IsChildOf(buttons[j].Transform) && !buttons[j].Transform.IsChildOf(buttons[i].Transform)
                        && Overlap(buttons[i].Image!.RectTransform.ScreenBounds(), buttons[j].Image!.RectTransform.ScreenBounds()))
                        problems.Add($"{buttons[i].Transform.Path} overlaps {buttons[j].Transform.Path}");
            Assert.True(problems.Count == 0, $"{page} at {width}x{height}: " + string.Join("; ", problems.Take(10)));
        }
    }

    [Fact]
    public void Every_text_of_scene_one_fits_its_box_in_every_language()
    {
        using var world = new MenuWorld();
        var problems = new List<string>();
        foreach (var locale in Localization.Locales)
        {
            Localization.LoadLanguage(locale, false);
            world.Host.Step();
            // Includes inactive objects, so the texts of closed pages are measured without opening
            // them.
            foreach (var text in Scenes.FindObjectsOfType<LocalizedText>(includeInactive: true))
            {
                var label = text.GetComponent<Label>()!;
                if (label.Text.Length == 0)
                    continue;
                // The text has just changed and an inactive label gets no layout of its own, so
                // the measures are brought up to date here.
                label.ForceLayoutUpdate();
                var box = label.RectTransform.Rect;
                // Height counts for all texts, width only for those that do not wrap, since a
                // wrapping text grows downwards instead. In a box 200 wide an unwrapped text
                // needing 200.8 passes and one needing 201.5 is reported.
                if (label.PreferredHeight > box.Height + 1f || (!label.EnableWordWrapping && label.PreferredWidth > box.Width + 1f))
                    problems.Add($"{locale} {label.Transform.Path}: '{label.Text}' needs {label.PreferredWidth:F0}x{label.PreferredHeight:F0} in {box.Width:F0}x{box.Height:F0}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// Rectangles overlap only if they do so on both axes, by more than half a pixel. With a right
    /// edge at 100, a neighbour starting at 99.6 merely touches, while one starting at 99.4
    /// overlaps on that axis.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax - 0.5f && b.XMin < a.XMax - 0.5f && a.YMin < b.YMax - 0.5f && b.YMin < a.YMax - 0.5f;
}
