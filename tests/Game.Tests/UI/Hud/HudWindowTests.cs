/*
 * Runs the game's real window host once for every outcome name and window size, and checks that
 * the run ended cleanly and left a picture. Shoot gives a run its own data directory, clears the
 * static state of the run before, and plants an OutcomeDriver when the first scene loads. The
 * driver works as a small state machine in Update: it sizes the window, loads a level from the
 * main menu, waits until play is under way, brings about the outcome, and asks the platform to
 * quit after a wait that fits the outcome. Its waits are in real seconds.
 */
using System.Diagnostics;
using Engine;
using Game.Core;
using Game.Play;
using Game.Services;
using Game.Tests.Services;
using Game.UI;

namespace Game.Tests.UI.Hud;

/// <summary>
/// Play with every button, the level-end screen's outcomes, the refill screen and the tutorial hand in a real window, started as a player
/// starts the game and photographed to /tmp/tumblewise-hud-*.png to be looked at; run on request (see
/// <see cref="ScreenshotFactAttribute"/>) under an X screen of at least 2560x1080 (xvfb-run -s "-screen 0 2560x1080x24").
/// </summary>
public sealed class HudWindowTests : IDisposable
{
    public HudWindowTests() => ServicesState.Reset();

    public void Dispose()
    {
        Assets.ClearCache();
        ServicesState.Reset();
        LevelEndMenu.ResetForTests();
    }

    /// <summary>
    /// A name is both part of the picture's file name and the key the driver switches on. One
    /// without a case of its own ends as a win with three stars, so a new name needs its case in
    /// End and, if it is slow to appear, in Wait.
    /// </summary>
    private static readonly string[] outcomes = ["play", "stars0", "stars1", "stars2", "stars3", "puzzle", "timesup", "fall", "unlocked", "rating", "refill", "tutorial"];

    [ScreenshotFact]
    public void Each_outcome_at_1280x720() => Shoot(1280, 720);

    [ScreenshotFact]
    public void Each_outcome_at_2560x1080() => Shoot(2560, 1080);

    private static void Shoot(int width, int height)
    {
        foreach (var outcome in outcomes)
        {
            var path = Path.Combine(Path.GetTempPath(), $"tumblewise-hud-{outcome}-{width}x{height}.png");
            // Removes the picture of an earlier run, so that the check at the end can only be met
            // by this one.
            File.Delete(path);
            // A fresh directory keeps the unlocks, items and puzzle parts given for one outcome
            // out of the next.
            var data = Directory.CreateTempSubdirectory("tumblewise-window-").FullName;
            Assets.ClearCache();
            LevelEndMenu.ResetForTests();
            Platform.ResetForTests();   // the last run ended by asking to quit
            try
            {
                var options = new HostOptions { Frames = 60 * 60, Screenshot = path, DataDir = data };
                var created = false;
                var code = WindowHost.Run(options, () => Scenes.SceneLoaded += _ =>
                {
                    // The event comes again when the level's scene loads; the driver lives on by
                    // then and must not be added twice.
                    if (created)
                        return;
                    created = true;
                    // The fields are filled after AddComponent returns, so Awake cannot rely on
                    // them; Update is the first to read them.
                    var driver = new SceneObject("Driver").AddComponent<OutcomeDriver>();
                    (driver.Outcome, driver.Width, driver.Height) = (outcome, width, height);
                });
                Assert.Equal(0, code);
            }
            finally
            {
                Assets.ClearCache();
                Directory.Delete(data, recursive: true);
            }
            Assert.True(File.Exists(path), outcome + " was not photographed");
        }
    }

    /// <summary>Sizes the window, opens a level from the main menu, brings about one outcome and ends the run when it is on screen.</summary>
    private sealed class OutcomeDriver : Behaviour
    {
        public string Outcome = "";
        public int Width;
        public int Height;

        private bool sized;
        private bool opened;
        /// <summary>
        /// Minus one means not yet reached; otherwise this is the real time at which free play
        /// began, and endedAt the time at which the outcome was triggered.
        /// </summary>
        private float startedAt = -1f;
        private float endedAt = -1f;

        /// <summary>
        /// The driver is created before the level is loaded and would go with the old scene
        /// otherwise.
        /// </summary>
        protected override void Awake() => SceneObject.KeepAcrossScenes();

        /// <summary>
        /// Real time, so a slowed or halted game clock cannot stretch the waits.
        /// </summary>
        private static float Now => Time.RealtimeSinceStartup;

        protected override void Update()
        {
            if (!sized)
            {
                sized = true;
                // With --sync the search waits until a window with that name exists, and %@ passes
                // all windows found to windowsize. The process is not waited for, so the game runs
                // on while the size changes.
                Process.Start("xdotool", ["search", "--sync", "--name", AppInfo.ProductName, "windowsize", "%@", Width.ToString(), Height.ToString()]);
            }
            if (!opened && Scenes.Active?.BuildIndex == 1 && LevelManager.Instance is { } manager)
            {
                opened = true;
                var (e, l) = Outcome == "tutorial" ? (0, 0) : (0, 11);
                // Levels start locked in a fresh savegame, so the wanted one is unlocked before it
                // is loaded.
                manager.GetLevelByIndex(e, l)!.Unlock();
                if (Outcome == "play")
                    InventoryWrapper.GiveItem(InventoryWrapper.BoostItemID, 2);   // a gauge two thirds full
                if (Outcome == "puzzle")
                    foreach (var part in new[] { 0, 2, 3, 5 })
                        manager.GetEpisodeByIndex(0)!.Puzzle.AddPart(part);
                manager.LoadLevelByIndex(e, l);
                return;
            }
            // The time scale counts only until play has started, since && binds before ||. After
            // that an end screen may change the scale without stalling the driver.
            if (IngameUI.Instance is not { } hud || hud.CountdownRunning || Time.TimeScale != 1f && startedAt < 0f)
                return;
            if (startedAt < 0f)
                startedAt = Now;
            // The first hint of a tutorial level keeps its hand parked off screen; the next one shows it.
            if (Outcome == "tutorial" && SceneObject.Find("UI/TutorialUI")?.GetComponent<TutorialUI>() is { FirstLaunch: true } or { CurrentGesture: TutorialUI.GestureType.none })
                return;
            if (endedAt < 0f && Now - startedAt > (Outcome == "tutorial" ? 0.8f : 1.5f))
            {
                endedAt = Now;
                End(hud);
            }
            if (endedAt >= 0f && Now - endedAt > Wait)
                Platform.Quit();
        }

        private LevelEndMenu EndMenu => SceneObject.Find("UI/Canvas")!.Transform.Find("LevelEnd")!.SceneObject.GetComponent<LevelEndMenu>()!;

        /// <summary>Real seconds from the end to the picture.</summary>
        private float Wait => Outcome switch
        {
            "tutorial" => 1f,
            "play" => 1f,
            "puzzle" => 6.3f,
            "unlocked" => 2.5f,
            "refill" => 3f,
            _ when Outcome.StartsWith("stars", StringComparison.Ordinal) => 4.6f,
            _ => 1.5f,
        };

        private void End(IngameUI hud)
        {
            EndMenu.delay = 2.5f;   // shorter steps than a player's 3.5 s, for quicker pictures
            switch (Outcome)
            {
                case "tutorial" or "play":
                    return;
                case "timesup" or "refill":
                    GameController.Instance!.time = 0.05f;
                    if (Outcome == "refill")
                        StartRoutine(ReplayWithAnEmptyStock());
                    return;
                case "fall":
                    hud.ActivateGameOverMenu(false, 0, 850, 0, 0, 31.4f, 0, 0, 0, 3, 0, 0, 0);
                    return;
                case "rating":
                    // Set before the win is reported below, because that is when the menu decides
                    // about the prompt. The break leads on to the win, where the other cases
                    // return.
                    DevelopmentMenu.ForceRatingWindow = true;
                    break;
            }
            // Subtracting '0' turns the last digit into a number: "stars2" gives '2' - '0' = 2.
            var stars = Outcome.StartsWith("stars", StringComparison.Ordinal) ? Outcome[^1] - '0' : 3;
            hud.ActivateGameOverMenu(true, stars, 1450, 5250, 2, 38.6f, 2, 200, 17, 4, 3, 150, 3800);
            if (Outcome == "unlocked")
                StartRoutine(UnlockAfterWellDone());
        }

        /// <summary>
        /// The wait for the picture counts from End, so of the 2.5 s for "unlocked" about 1.3 s
        /// remain once the unlock is shown.
        /// </summary>
        private System.Collections.IEnumerator UnlockAfterWellDone()
        {
            yield return new WaitForRealSeconds(1.2f);
            EndMenu.ShowUnlock();
        }

        /// <summary>
        /// Runs while the clock set to 0.05 s ends the level. After 1.2 s the times-up screen is
        /// up, and two losses in a row with no stars left send the replay click to the refill
        /// screen. Of the 3 s wait about 1.8 s remain for it to appear.
        /// </summary>
        private System.Collections.IEnumerator ReplayWithAnEmptyStock()
        {
            yield return new WaitForRealSeconds(1.2f);
            LevelEndMenu.LoosesInRow = 2;
            InventoryWrapper.TakeItem(InventoryWrapper.MorphStarItemID, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphStarItemID));
            EndMenu.onReplayButtonClick();
        }
    }
}
