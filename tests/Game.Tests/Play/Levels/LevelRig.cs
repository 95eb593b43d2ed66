using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Game.Core;
using Game.Play;
using Game.Tests.Play.Run;
using LevelBuilder;

namespace Game.Tests.Play.Levels;

/// <summary>
/// One level of the build list played headless from its scene load, as the game opens it after the main menu
/// (its level row current), at 20 ms frames on a 1280×720 screen at 96 dpi, its solution played by the level
/// builder's <see cref="SolutionPlayer"/>.
/// </summary>
internal sealed partial class LevelRig : IDisposable
{
    private const float FrameSeconds = 0.02f;

    private readonly PlayerController.LevelEndAction onLevelEnd;
    private readonly Action<LogLevel, string> onLog;
    private readonly PlayerController.ScoreUpdateAction onScore;
    private readonly List<LevelEndEventArgs> results = new();
    private readonly List<string> errors = new();
    private readonly int puzzleParts;

    public LevelRig(string scene)
    {
        World = new RunWorld();
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        onLevelEnd = e => results.Add(e);
        onLog = (level, message) =>
        {
            if (level == LogLevel.Error)
                lock (errors)
                    errors.Add(message);
        };
        Log.Message += onLog;
        PlayerController.OnLevelEnd += onLevelEnd;
        // Stands in for the HUD's score label, which the levels do not carry yet.
        onScore = (score, _) => Score = score;
        PlayerController.OnScoreUpdate += onScore;
        var match = SceneName().Match(scene);
        Assert.True(match.Success, $"'{scene}' is not a level scene name");
        var manager = World.Game.LoadMainMenu();
        manager.SetCurrentLevel(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) - 1, int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture) - 1);
        Host.LoadScene(scene);
        var ball = SceneObject.Find("Level/PlayerSphere") ?? throw new InvalidOperationException($"{scene} has no Level/PlayerSphere");
        Ball = ball.GetComponent<PlayerController>()!;
        Body = ball.GetComponent<Rigidbody>()!;
        Controller = SceneObject.FindWithTag("GameController")!.GetComponent<GameController>()!;
        puzzleParts = Scenes.FindObjectsOfType<PuzzlePart>().Count();
        Host.Step();
    }

    public RunWorld World { get; }

    public HeadlessHost Host => World.Host;

    public PlayerController Ball { get; }

    public Rigidbody Body { get; }

    public GameController Controller { get; }

    /// <summary>The score as the HUD would show it.</summary>
    public int Score { get; private set; }

    /// <summary>Plays the steps in order until the level ends or <paramref name="maxSeconds"/> have run.</summary>
    public LevelRun Play(LevelSolution? solution, float maxSeconds)
    {
        var player = new SolutionPlayer(Host, Ball, solution);
        var trace = new StringBuilder();
        var largestZ = 0f;
        var frames = (int)(maxSeconds / FrameSeconds);
        void Step()
        {
            player.Step();
            // A looping frees z while it carries the ball round and sideways; the ball's z counts wherever it is held.
            if ((Body.Constraints & RigidbodyConstraints.FreezePositionZ) != 0)
                largestZ = MathF.Max(largestZ, MathF.Abs(Body.Position.Z));
            if (player.Frames % 25 == 0)
                trace.Append(CultureInfo.InvariantCulture, $"{Body.Position.X:0.###},{Body.Position.Y:0.###} ");
        }
        while (player.Frames < frames && results.Count == 0)
            Step();
        // The end menu follows the result within a frame or two.
        for (var i = 0; i < 10 && World.EndMenus.Count == 0 && results.Count > 0; i++)
            Step();
        // This level's run listens last (the level end is a static event), so its hand-off to the HUD is the last one.
        var menu = World.EndMenus.Count > 0 ? World.EndMenus[^1] : default;
        var ended = results.Count > 0;
        var level = LevelManager.Instance?.CurrentLevel ?? throw new InvalidOperationException("no current level");
        return new LevelRun(ended, ended && results[0].LevelEndedSuccess, menu.Stars, Controller.time, menu.FinalScore,
            player.Frames * FrameSeconds, largestZ, errors.ToList(), trace.ToString(), level.HasPuzzle, puzzleParts, level.PuzzleGathered);
    }

    public void Dispose()
    {
        PlayerController.OnLevelEnd -= onLevelEnd;
        PlayerController.OnScoreUpdate -= onScore;
        Log.Message -= onLog;
        World.Dispose();
    }

    [GeneratedRegex(@"^Episode(\d\d)_Level(\d\d)$")]
    private static partial Regex SceneName();
}
