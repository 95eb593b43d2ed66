using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>
/// The object course (a straight floor from x = 3 to −80 with the ball at 0) loaded headless at one 20 ms
/// physics step per frame; each test places the objects it needs on the floor. The ball's level results and
/// time bonuses are recorded.
/// </summary>
internal sealed class ObjectCourseRig : IDisposable
{
    private readonly PlayerController.LevelEndAction onLevelEnd;
    private readonly PlayerController.TimePlusAction onTimePlus;

    public ObjectCourseRig(Action<GameWorld>? beforeLoad = null)
    {
        World = new GameWorld();
        Screen.SetHeadlessSize(1280, 720);
        onLevelEnd = e => Results.Add(e);
        onTimePlus = () => TimeBonuses++;
        PlayerController.OnLevelEnd += onLevelEnd;
        PlayerController.OnTimePlus += onTimePlus;
        beforeLoad?.Invoke(World);
        Host.LoadScene("ObjectCourse");
        Ball = SceneObject.Find("Level/PlayerSphere")!.GetComponent<PlayerController>()!;
        Body = Ball.GetComponent<Rigidbody>()!;
        Level = SceneObject.Find("Level")!.Transform;
        Host.Step();
    }

    public GameWorld World { get; }

    public HeadlessHost Host => World.Host;

    public PlayerController Ball { get; }

    public Rigidbody Body { get; }

    public Transform Level { get; }

    public List<LevelEndEventArgs> Results { get; } = new();

    public int TimeBonuses { get; private set; }

    /// <summary>Puts a template on the course at a place (under the level root, as a designer would).</summary>
    public SceneObject Place(string template, Vector3 position) => ObjectRig.Place(template, position, Level);

    /// <summary>Takes the floor cubes out at these x positions, leaving a hole or room for a moving piece.</summary>
    public void Clear(params int[] xs)
    {
        foreach (var x in xs)
            SceneObject.Find($"Level/Ground ({x})")!.SetActive(false);
    }

    /// <summary>Steps frame by frame, returning the ball's positions.</summary>
    public List<Vector3> Trace(float seconds)
    {
        var trace = new List<Vector3>();
        for (var i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
        {
            Host.Step();
            trace.Add(Body.Position);
        }
        return trace;
    }

    public void Dispose()
    {
        PlayerController.OnLevelEnd -= onLevelEnd;
        PlayerController.OnTimePlus -= onTimePlus;
        foreach (var behaviour in Scenes.FindObjectsOfType<Behaviour>())
            behaviour.SceneObject.SetActive(false);
        World.Dispose();
    }
}
