using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game.Core;
using Game.Play;
using LevelBuilder;

namespace LevelTuner;

/// <summary>
/// One level of the build list played headless from its scene load, as the game opens it after the main menu (its
/// level row current), at 20 ms frames on a 1280×720 screen at 96 dpi, a route played by the level builder's
/// <see cref="SolutionPlayer"/>. The game's state is static, so a process plays one level once: the tuner and the
/// level tests start one child process a run. Main thread; disposed with the run.
/// </summary>
public sealed partial class LevelPlay : IDisposable
{
    public const float FrameSeconds = 0.02f;

    private readonly HeadlessHost host;
    private readonly PlayerController.LevelEndAction onLevelEnd;
    private readonly Action<LogLevel, string> onLog;
    private readonly List<LevelEndEventArgs> results = new();
    private float playSeconds;
    private readonly List<string> errors = new();
    private readonly List<(bool Success, int Stars, int BaseScore, int FinalScore, int Multiplier, float Time, int CoinsGathered)> handOffs = new();
    private readonly string scene;
    private readonly int puzzleParts;

    /// <param name="scene">The level's scene ("Episode01_Level07").</param>
    /// <param name="table">The level table the run reads, or null for the shipped one.</param>
    public LevelPlay(string scene, Configuration? table)
    {
        this.scene = scene;
        var (episode, level) = NumbersOf(scene) ?? throw new ArgumentException($"'{scene}' is not a level scene name", nameof(scene));
        host = new HeadlessHost { FrameSeconds = FrameSeconds };
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        onLevelEnd = e =>
        {
            if (results.Count == 0)
                playSeconds = Time.TimeSinceLevelLoad;
            results.Add(e);
        };
        onLog = (level, message) =>
        {
            if (level == LogLevel.Error)
                lock (errors)
                    errors.Add(message);
        };
        Log.Message += onLog;
        PlayerController.OnLevelEnd += onLevelEnd;
        if (table is not null)
            ConfigurationManager.LoadedConfiguration = table;
        var manager = LoadMainMenu(host);
        manager.SetCurrentLevel(episode - 1, level - 1);
        host.LoadScene(scene);
        var ball = SceneObject.Find("Level/PlayerSphere") ?? throw new InvalidOperationException($"{scene} has no Level/PlayerSphere");
        Ball = ball.GetComponent<PlayerController>()!;
        Body = ball.GetComponent<Rigidbody>()!;
        Controller = SceneObject.FindWithTag("GameController")!.GetComponent<GameController>()!;
        // A time-out ends the level without a result from the ball: the hand-off to the HUD is the end either way.
        Controller.LevelEndHandedOff += (success, stars, score, final, multiplier, time, _, _, _, coinsGathered, _, _, _) =>
        {
            if (results.Count == 0 && handOffs.Count == 0)
                playSeconds = Time.TimeSinceLevelLoad;
            handOffs.Add((success, stars, score, final, multiplier, time, coinsGathered));
        };
        puzzleParts = Scenes.FindObjectsOfType<PuzzlePart>().Count();
        host.Step();
    }

    public PlayerController Ball { get; }

    public Rigidbody Body { get; }

    public GameController Controller { get; }

    /// <summary>Plays the steps in order until the level ends or <paramref name="maxSeconds"/> have run.</summary>
    public PlayResult Play(string level, LevelRoute route, LevelSolution? steps, float maxSeconds)
    {
        foreach (var button in (steps?.Steps ?? []).Select(s => s.Action).Distinct().Where(a => !Usable(a)))
            errors.Add($"{level}'s {route.ToString().ToLowerInvariant()} route presses the {button.ToString().ToLowerInvariant()} button, which the level's row hides or switches off");
        var player = new SolutionPlayer(host, Ball, steps);
        var trace = new StringBuilder();
        var largestZ = 0f;
        var lowestTimeLeft = Controller.time;
        var frames = (int)(maxSeconds / FrameSeconds);
        void Step()
        {
            player.Step();
            // A looping frees z while it carries the ball round and sideways; the ball's z counts wherever it is held.
            if ((Body.Constraints & RigidbodyConstraints.FreezePositionZ) != 0)
                largestZ = MathF.Max(largestZ, MathF.Abs(Body.Position.Z));
            lowestTimeLeft = MathF.Min(lowestTimeLeft, Controller.time);
            if (player.Frames % 25 == 0)
                trace.Append(CultureInfo.InvariantCulture, $"{Body.Position.X:0.###},{Body.Position.Y:0.###} ");
        }
        while (player.Frames < frames && results.Count == 0 && handOffs.Count == 0)
            Step();
        // The hand-off to the HUD follows the ball's result within a frame or two.
        for (var i = 0; i < 10 && handOffs.Count == 0 && results.Count > 0; i++)
            Step();
        var end = handOffs.Count > 0 ? handOffs[^1] : default;
        var ended = handOffs.Count > 0 || results.Count > 0;
        var current = LevelManager.Instance?.CurrentLevel ?? throw new InvalidOperationException("no current level");
        return new PlayResult(level, route, Controller.IsTutorial, ended, end.Success, end.Stars, Controller.time, lowestTimeLeft, end.BaseScore,
            end.Multiplier, end.FinalScore, end.CoinsGathered, ended ? playSeconds : Time.TimeSinceLevelLoad, largestZ, errors.ToList(), trace.ToString(),
            current.HasPuzzle, puzzleParts, current.PuzzleGathered);
    }

    /// <summary>Whether the level's row lets a player do <paramref name="action"/>: its button shown and switched on.</summary>
    private bool Usable(SolutionAction action)
    {
        var row = Controller.thisLevelConfigData;
        return action switch
        {
            SolutionAction.Cube => row is null || row.CubeButtonVisible && row.CubeButtonActivated,
            SolutionAction.Star => row is null || row.StarButtonVisible && row.StarButtonActivated,
            SolutionAction.Molecule => row is null || row.MoleculeButtonVisible && row.MoleculeButtonActivated,
            SolutionAction.Nitro => row is null || row.BoostButtonVisible && row.BoostButtonActivated,
            _ => true,
        };
    }

    /// <summary>
    /// Opens scene 1 for its persistent root, which initialises the level, configuration and sound managers. The menu
    /// itself is put away before its first frame: it would play music, take input and set the logging switch.
    /// </summary>
    public static LevelManager LoadMainMenu(HeadlessHost host)
    {
        host.LoadScene("MainMenu");
        foreach (var root in Scenes.Active!.RootObjects.ToArray())
        {
            if (root.Name == "StaticInstances")
                continue;
            root.SetActive(false);
            SceneObject.Destroy(root);
        }
        Framework.DebugHelper.enableLogging = true;
        return LevelManager.Instance ?? throw new InvalidOperationException("scene 1 did not initialise a LevelManager");
    }

    public void Dispose()
    {
        PlayerController.OnLevelEnd -= onLevelEnd;
        Log.Message -= onLog;
        host.Dispose();
    }

    /// <summary>The episode and level numbers (from 1) of a level scene's name ("Episode01_Level07"), or null.</summary>
    public static (int Episode, int Level)? NumbersOf(string scene)
    {
        var match = SceneName().Match(scene);
        return match.Success
            ? (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture))
            : null;
    }

    [GeneratedRegex(@"^Episode(\d\d)_Level(\d\d)$")]
    private static partial Regex SceneName();
}
