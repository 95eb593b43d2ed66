using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>
/// The test course loaded headless (one 20 ms physics step per frame, a 1280×720 screen at 96 dpi), with the
/// ball's components at hand, mouse gestures injected through the host, and every event of the ball written
/// down as it is raised ("name" or "name(args)").
/// </summary>
internal sealed class CourseRig : IDisposable
{
    private static readonly Vector2 centre = new(640f, 360f);

    private readonly PlayerController.LevelEndAction onLevelEnd;
    private readonly PlayerController.TimePlusAction onTimePlus;
    private readonly PlayerController.TutorialTriggerEnterAction onTrigger;
    private readonly PlayerController.ScoreUpdateAction onScore;
    private readonly PlayerController.TutorialFallingOut onFallingOut;

    /// <param name="beforeLoad">Runs on the fresh world before the course loads (a current level, balances).</param>
    public CourseRig(Action<GameWorld>? beforeLoad = null)
    {
        World = new GameWorld();
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        onLevelEnd = e => { Results.Add(e); Raised.Add($"OnLevelEnd({e.LevelEndedSuccess})"); };
        onTimePlus = () => Raised.Add("OnTimePlus");
        onTrigger = tag => Raised.Add($"OnTutorialTriggerEntered({tag})");
        onScore = (score, multi) => Raised.Add($"OnScoreUpdate({score},{multi})");
        onFallingOut = () => Raised.Add("OnTutorialFallingOut");
        PlayerController.OnLevelEnd += onLevelEnd;
        PlayerController.OnTimePlus += onTimePlus;
        PlayerController.OnTutorialTriggerEntered += onTrigger;
        PlayerController.OnScoreUpdate += onScore;
        PlayerController.OnTutorialFallingOut += onFallingOut;
        beforeLoad?.Invoke(World);
        Host.LoadScene("TestCourse");
        var ball = SceneObject.Find("Level/PlayerSphere") ?? throw new InvalidOperationException("the course has no Level/PlayerSphere");
        Ball = ball.GetComponent<PlayerController>()!;
        Body = ball.GetComponent<Rigidbody>()!;
        Rotation = ball.GetComponent<PlayerRotation>()!;
        Shapes = ball.GetComponent<Shapeshifting>()!;
        Colors = ball.GetComponent<PlayerColorController>()!;
        Level = SceneObject.Find("Level")!.Transform;
        RecordDesignerEvents(Ball.events);
        Host.Step();
    }

    public GameWorld World { get; }

    public HeadlessHost Host => World.Host;

    public PlayerController Ball { get; }

    public Rigidbody Body { get; }

    public PlayerRotation Rotation { get; }

    public Shapeshifting Shapes { get; }

    public PlayerColorController Colors { get; }

    public Transform Level { get; }

    public Vector3 Position => Body.Position;

    public List<string> Raised { get; } = new();

    public List<LevelEndEventArgs> Results { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f) => Host.StepUntil(condition, (int)(maxSeconds / 0.02f));

    /// <summary>Puts the ball on the floor at x, rolling forward at cruise speed without slipping.</summary>
    public void PlaceAt(float x, float speed = 3.5f)
    {
        Body.Position = new Vector3(x, 0.04f, 0f);
        Body.Velocity = new Vector3(-speed, 0f, 0f);
        Body.AngularVelocity = new Vector3(0f, 0f, speed / 0.5f);
        Step();
    }

    /// <summary>Switches an object of the course off (an obstacle in the way of another case).</summary>
    public void Remove(string path) => SceneObject.Find(path)!.SetActive(false);

    public void Tap()
    {
        Host.Input.MouseMove(centre);
        Host.Input.MouseDown();
        Step();
        Host.Input.MouseUp();
        Step();
    }

    /// <summary>Holds the left button for the given seconds (a long tap once past 0.2 s), then lets go.</summary>
    public void Hold(float seconds)
    {
        Host.Input.MouseMove(centre);
        Host.Input.MouseDown();
        Step();
        StepSeconds(seconds);
        Host.Input.MouseUp();
        Step();
    }

    public void SwipeUp() => Drag(+100f);

    public void SwipeDown() => Drag(-100f);

    private void Drag(float dy)
    {
        Host.Input.MouseMove(centre);
        Host.Input.MouseDown();
        Step();
        Host.Input.MouseMove(centre + new Vector2(0f, dy));
        Step();
        Host.Input.MouseUp();
        Step();
    }

    /// <summary>Degrees the course has turned about x (positive for a left turn).</summary>
    public float CourseAngle()
    {
        var up = Vector3.Transform(Vector3.UnitY, Level.Rotation);
        return MathF.Atan2(-up.Z, up.Y) * 180f / MathF.PI;
    }

    public static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0000},{v.Y:0.0000},{v.Z:0.0000})");

    public void Dispose()
    {
        PlayerController.OnLevelEnd -= onLevelEnd;
        PlayerController.OnTimePlus -= onTimePlus;
        PlayerController.OnTutorialTriggerEntered -= onTrigger;
        PlayerController.OnScoreUpdate -= onScore;
        PlayerController.OnTutorialFallingOut -= onFallingOut;
        World.Dispose();
    }

    private void RecordDesignerEvents(PlayerController.Events events)
    {
        foreach (var field in typeof(PlayerController.Events).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var name = field.Name;
            switch (field.GetValue(events))
            {
                case PlayerController.Events.FloatEvent valued:
                    valued.AddListener((id, value) => Raised.Add(string.Create(CultureInfo.InvariantCulture, $"{name}({id},{value:0.##})")));
                    break;
                case EventList plain:
                    plain.AddListener(() => Raised.Add(name));
                    break;
            }
        }
    }
}
