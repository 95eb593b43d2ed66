using System.Globalization;
using System.Numerics;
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
/// (its level row current), at 20 ms frames on a 1280×720 screen at 96 dpi. Gestures go in as mouse input through
/// the host; the shape and nitro buttons, which belong to the HUD, are pressed by calling what they call.
/// </summary>
internal sealed partial class LevelRig : IDisposable
{
    private const float FrameSeconds = 0.02f;

    private static readonly Vector2 centre = new(640, 360);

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
        Start = Body.Position;
    }

    public RunWorld World { get; }

    public HeadlessHost Host => World.Host;

    public PlayerController Ball { get; }

    public Rigidbody Body { get; }

    public GameController Controller { get; }

    public Vector3 Start { get; }

    /// <summary>The score as the HUD would show it.</summary>
    public int Score { get; private set; }

    /// <summary>How far the ball has come along the course (toward −x) from its start.</summary>
    public float Distance => Start.X - Body.Position.X;

    /// <summary>Plays the steps in order until the level ends or <paramref name="maxSeconds"/> have run.</summary>
    public LevelRun Play(LevelSolution? solution, float maxSeconds)
    {
        var steps = solution?.Steps ?? [];
        var next = 0;
        var trace = new StringBuilder();
        var largestZ = 0f;
        var frames = (int)(maxSeconds / FrameSeconds);
        var frame = 0;
        void Step()
        {
            Host.Step();
            frame++;
            largestZ = MathF.Max(largestZ, MathF.Abs(Body.Position.Z));
            if (frame % 25 == 0)
                trace.Append(CultureInfo.InvariantCulture, $"{Body.Position.X:0.###},{Body.Position.Y:0.###} ");
        }
        while (frame < frames && results.Count == 0)
        {
            if (next < steps.Count && Due(steps[next], frame * FrameSeconds))
                Do(steps[next++], Step);
            else
                Step();
        }
        // The end menu follows the result within a frame or two.
        for (var i = 0; i < 10 && World.EndMenus.Count == 0 && results.Count > 0; i++)
            Step();
        var menu = World.EndMenus.Count > 0 ? World.EndMenus[^1] : default;
        var ended = results.Count > 0;
        var level = LevelManager.Instance?.CurrentLevel ?? throw new InvalidOperationException("no current level");
        return new LevelRun(ended, ended && results[0].LevelEndedSuccess, menu.Stars, Controller.time, menu.FinalScore,
            frame * FrameSeconds, largestZ, errors.ToList(), trace.ToString(), level.HasPuzzle, puzzleParts, level.PuzzleGathered);
    }

    private bool Due(SolutionStep step, float seconds) => step.ByTime ? seconds >= step.At : Distance >= step.At;

    private void Do(SolutionStep step, Action frame)
    {
        switch (step.Action)
        {
            case SolutionAction.Tap:
                Press(frame, 0f, Vector2.Zero);
                break;
            case SolutionAction.LongTap:
                Press(frame, step.Hold, Vector2.Zero);
                break;
            case SolutionAction.SwipeUp:
                Press(frame, 0f, new Vector2(0f, 100f));
                break;
            case SolutionAction.SwipeDown:
                Press(frame, 0f, new Vector2(0f, -100f));
                break;
            default:
                Button(step.Action)();
                frame();
                break;
        }
    }

    /// <summary>What the HUD's shape and nitro buttons call on the ball.</summary>
    private Action Button(SolutionAction action)
    {
        var shapes = Ball.GetComponent<Shapeshifting>()!;
        return action switch
        {
            SolutionAction.Cube => shapes.ShapeCube,
            SolutionAction.Star => shapes.ShapeStar,
            SolutionAction.Molecule => shapes.ShapeMolekule,
            SolutionAction.Nitro => Ball.OnNitroButtonClick,
            _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not a button"),
        };
    }

    /// <summary>Button down in the middle of the screen, held, moved by <paramref name="drag"/> (a swipe), let go.</summary>
    private void Press(Action frame, float hold, Vector2 drag)
    {
        Host.Input.MouseMove(centre);
        Host.Input.MouseDown();
        frame();
        for (var t = 0f; t < hold; t += FrameSeconds)
            frame();
        if (drag != Vector2.Zero)
        {
            Host.Input.MouseMove(centre + drag);
            frame();
        }
        Host.Input.MouseUp();
        frame();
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
