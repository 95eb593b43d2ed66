using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;
using Game.UI;

namespace Game.Tests.Play.Run;

/// <summary>
/// The demonstration level played headless (20 ms frames, one physics step each, a 1280×720 screen at 96 dpi):
/// optionally after the main menu's persistent root with a current level, with taps sent as mouse clicks through
/// the host, and every level result and end of the level recorded. Unless asked otherwise it hands the level over
/// once the HUD's start countdown has run and the level has started, as a player gets it.
/// </summary>
internal sealed class DemoRig : IDisposable
{
    public const string Scene = "DemoLevel";

    /// <summary>Where to tap to reach the goal: before the first obstacle, over the gap and before the breakable cube.</summary>
    public static readonly float[] TapsToTheGoal = [-13.9f, -22.6f, -28.0f];

    private readonly PlayerController.LevelEndAction onLevelEnd;

    /// <param name="currentLevel">Episode and level index to play as (after the main menu), or none to open the scene on its own.</param>
    /// <param name="beforeLoad">Runs after the main menu and before the level loads (progress, balances).</param>
    /// <param name="scene">The level scene: the demonstration level, or a built level.</param>
    /// <param name="waitForLevelStart">Step through the start countdown until the level starts; off to watch the countdown itself.</param>
    public DemoRig((int Episode, int Level)? currentLevel = null, Action<LevelManager>? beforeLoad = null, string scene = Scene, bool waitForLevelStart = true)
    {
        World = new RunWorld();
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        onLevelEnd = e => Results.Add(e);
        PlayerController.OnLevelEnd += onLevelEnd;
        if (currentLevel is { } at)
        {
            ConfigurationManager.LoadedConfiguration = FixtureTable();
            Manager = World.Game.LoadMainMenu();
            Manager.SetCurrentLevel(at.Episode, at.Level);
            beforeLoad?.Invoke(Manager);
        }
        Host.LoadScene(scene);
        var ball = SceneObject.Find("Level/PlayerSphere") ?? throw new InvalidOperationException("the demonstration level has no Level/PlayerSphere");
        Ball = ball.GetComponent<PlayerController>()!;
        Body = ball.GetComponent<Rigidbody>()!;
        Controller = SceneObject.FindWithTag("GameController")!.GetComponent<GameController>()!;
        Setback = Controller.GetComponent<TutorialSetbackSkript>()!;
        Rig = Camera.Transform.Parent!.SceneObject.GetComponent<CameraFollow>()!;
        Host.Step();
        if (waitForLevelStart && IngameUI.Instance is { } hud)
            Assert.True(Host.StepUntil(() => !hud.CountdownRunning && Time.TimeScale == 1f, 400), "the level never started after its countdown");
    }

    /// <summary>
    /// Rows that the level-run tests rely on, in place of the shipped ones, which the level tuner rewrites: episode 1
    /// level 1 a tutorial of 60 s; level 7 a timed level that is not a tutorial (55 s; ratings 0|850, 8|1700, 16|2550;
    /// restores 3 morphs after a failure); level 11 a timed level of 60 s.
    /// </summary>
    private static readonly string[] fixtureRows =
    [
        "01;01;x;x;-;-;-;-;-;-;-;-;-;-;-;-;First Roll;60;0|0;0|400;0|800;0;-",
        "01;07;-;-;x;x;x;x;x;x;x;x;x;x;x;-;Full Throttle;55;0|850;8|1700;16|2550;3;x",
        "01;11;-;-;x;x;x;x;x;x;x;x;x;x;x;-;Broken Bridge;60;0|1050;9|2100;18|3150;3;x",
    ];

    /// <summary>The shipped tables with <see cref="fixtureRows"/> in place of their rows.</summary>
    public static Configuration FixtureTable()
    {
        var levels = ConfigReader.ParseCSVText(Assets.Load<TextAsset>("Config/LevelConfiguration").Text, skipFirstLine: true);
        foreach (var fixture in fixtureRows.Select(r => r.Split(';')))
            levels[levels.FindIndex(row => row[0] == fixture[0] && row[1] == fixture[1])] = fixture;
        return new Configuration(levels, ConfigReader.ParseCSVText(Assets.Load<TextAsset>("Config/GlobalConfiguration").Text, skipFirstLine: true));
    }

    public RunWorld World { get; }

    public HeadlessHost Host => World.Host;

    public LevelManager? Manager { get; }

    public PlayerController Ball { get; }

    public Rigidbody Body { get; }

    public GameController Controller { get; }

    public TutorialSetbackSkript Setback { get; }

    public CameraFollow Rig { get; }

    public List<LevelEndEventArgs> Results { get; } = new();

    public Vector3 Position => Body.Position;

    public Camera Camera => GameController.MainCamera ?? throw new InvalidOperationException("no main camera");

    /// <summary>A quick click in the middle of the screen: a tap.</summary>
    public void Tap()
    {
        Host.Input.MouseMove(new Vector2(640, 360));
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    /// <summary>A quick vertical drag in the middle of the screen: a swipe up or down.</summary>
    public void Swipe(bool up)
    {
        Host.Input.MouseMove(new Vector2(640, 360));
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseMove(new Vector2(640, up ? 400 : 320));
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    /// <summary>Taps once the ball has rolled past each of <paramref name="xs"/>, failing if it never gets there.</summary>
    public void TapAt(params float[] xs)
    {
        foreach (var x in xs)
        {
            Assert.True(RollTo(x), $"the ball never reached x = {x}: it is at {Position}");
            Tap();
        }
    }

    /// <summary>Steps until the ball has rolled past <paramref name="x"/> (toward −x); false if it did not within the time.</summary>
    public bool RollTo(float x, float maxSeconds = 20f) => Host.StepUntil(() => Position.X <= x, (int)(maxSeconds / 0.02f));

    public void Dispose()
    {
        PlayerController.OnLevelEnd -= onLevelEnd;
        World.Dispose();
    }
}
