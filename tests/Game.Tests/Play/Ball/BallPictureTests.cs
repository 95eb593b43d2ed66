using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>
/// The ball drawn in a real window on the test course: in each shape, and halfway through a turn. The pictures
/// go to the folder named by TUMBLEWISE_BALL_PICTURES (else a temporary one) for looking at.
/// </summary>
public class BallPictureTests
{
    [BallWindowTheory]
    [InlineData("sphere")]
    [InlineData("cube")]
    [InlineData("star")]
    [InlineData("molecule")]
    [InlineData("turn")]
    public void The_ball_is_drawn(string what)
    {
        var folder = Environment.GetEnvironmentVariable("TUMBLEWISE_BALL_PICTURES") ?? Directory.CreateTempSubdirectory("tumblewise-ball-").FullName;
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, what + ".png");
        var code = WindowHost.Run(new HostOptions { Scene = "TestCourse", Frames = what == "turn" ? 39 : 80, Screenshot = png, DataDir = Path.Combine(folder, "data") }, () =>
            Scenes.SceneLoaded += _ => new SceneObject("Director").AddComponent<Director>().What = what);
        Assert.Equal(0, code);
        Assert.True(new FileInfo(png).Length > 1000);
    }

    /// <summary>Puts the ball where the picture needs it and asks for the shape or the turn.</summary>
    private sealed class Director : Behaviour
    {
        private int frame;

        public string What { get; set; } = "";

        protected override void Update()
        {
            frame++;
            var ball = SceneObject.Find("Level/PlayerSphere")!;
            if (frame == 2)
            {
                SceneObject.Find("Level/Obstacle")!.SetActive(false);
                var body = ball.GetComponent<Rigidbody>()!;
                body.Position = new Vector3(What == "turn" ? -20.5f : -2f, 0.04f, 0f);
                body.Velocity = new Vector3(-3.5f, 0f, 0f);
            }
            if (frame != 30)
                return;
            var shapes = ball.GetComponent<Shapeshifting>()!;
            switch (What)
            {
                case "cube":
                    shapes.ShapeCube();
                    break;
                case "star":
                    shapes.ShapeStar();
                    break;
                case "molecule":
                    shapes.ShapeMolekule();
                    break;
                case "turn":
                    ball.GetComponent<PlayerRotation>()!.OnSwipeUp();
                    break;
            }
        }
    }

    private sealed class BallWindowTheoryAttribute : TheoryAttribute
    {
        public BallWindowTheoryAttribute()
        {
            if (!Platform.HasDisplay())
                Skip = "needs a display: run under xvfb-run";
        }
    }
}
