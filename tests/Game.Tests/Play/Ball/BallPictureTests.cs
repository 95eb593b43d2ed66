/*
 * Runs the game in a window for a fixed number of frames and checks that five pictures of the ball
 * came out. When a scene loads, a Director is attached, which counts its updates and acts on set
 * frames: it places the ball, asks for a shape, and starts a routine that saves the screen once
 * the frame is drawn. The test itself only looks at the exit code and the files left behind.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>
/// The ball drawn in a real window on the test course: as a sphere, in each shape, and partway through a turn,
/// all in one window. The pictures go to the folder named by TUMBLEWISE_BALL_PICTURES (else a temporary one).
/// </summary>
public class BallPictureTests
{
    private static readonly string[] pictures = ["sphere", "cube", "star", "molecule", "turn"];

    [BallWindowFact]
    public void The_ball_is_drawn_in_each_shape_and_mid_turn()
    {
        var folder = Environment.GetEnvironmentVariable("TUMBLEWISE_BALL_PICTURES") ?? Directory.CreateTempSubdirectory("tumblewise-ball-").FullName;
        Directory.CreateDirectory(folder);
        // Pictures of an earlier run are removed first, or they would pass the size check although
        // nothing was drawn this time.
        foreach (var name in pictures)
            File.Delete(Path.Combine(folder, name + ".png"));
        // The 225 frames must outlast the Director's last picture at 204; a later entry in its
        // schedule needs a larger number here.
        var code = WindowHost.Run(new HostOptions { Scene = "TestCourse", Frames = 225, DataDir = Path.Combine(folder, "data") }, () =>
            Scenes.SceneLoaded += _ => new SceneObject("Director").AddComponent<Director>().Folder = folder);
        Assert.Equal(0, code);
        foreach (var name in pictures)
            Assert.True(new FileInfo(Path.Combine(folder, name + ".png")).Length > 1000, name);
    }

    /// <summary>Puts the ball where each picture needs it, asks for the shape or the turn, and takes the picture.</summary>
    private sealed class Director : Behaviour
    {
        /// <summary>
        /// Updates seen so far; it is raised before the switch, so the first update is 1.
        /// </summary>
        private int frame;

        public string Folder { get; set; } = "";

        protected override void Update()
        {
            frame++;
            var ball = SceneObject.Find("Level/PlayerSphere")!;
            var shapes = ball.GetComponent<Shapeshifting>()!;
            // A shape gets 50 frames between request and picture (12 to 62, 64 to 114, 116 to
            // 166), and the next request waits two frames more, so a picture is taken before the
            // ball changes again.
            switch (frame)
            {
                case 2:
                    // These objects are switched off so that the ball meets none of them while it
                    // is being pictured.
                    foreach (var name in new[] { "Obstacle", "Coin", "CubeCharge" })
                        SceneObject.Find("Level/" + name)!.SetActive(false);
                    Place(ball, -2f);
                    break;
                case 10:
                    Picture("sphere");
                    break;
                case 12:
                    shapes.ShapeCube();
                    break;
                case 62:
                    Picture("cube");
                    break;
                case 64:
                    shapes.ShapeStar();
                    break;
                case 114:
                    Picture("star");
                    break;
                case 116:
                    shapes.ShapeMolekule();
                    break;
                case 166:
                    Picture("molecule");
                    break;
                case 168:
                    // Back to the normal shape and on to another stretch, 32 frames ahead of the
                    // swipe.
                    ball.GetComponent<PlayerController>()!.SetShape(Shapeshifting.Shapes.Normal);
                    Place(ball, -20.5f);
                    break;
                case 200:
                    ball.GetComponent<PlayerRotation>()!.OnSwipeUp();
                    break;
                // Only four frames after the swipe, to catch the turn while it is under way.
                case 204:
                    Picture("turn");
                    break;
            }
        }

        /// <summary>
        /// Sets the ball rolling towards negative x, which is forward on this course.
        /// </summary>
        private static void Place(SceneObject ball, float x)
        {
            var body = ball.GetComponent<Rigidbody>()!;
            body.Position = new Vector3(x, 0.04f, 0f);
            body.Velocity = new Vector3(-3.5f, 0f, 0f);
        }

        private void Picture(string name) => StartRoutine(AfterDrawing(Path.Combine(Folder, name + ".png")));

        private static IEnumerator AfterDrawing(string path)
        {
            // Capturing has to wait for the end of the frame, when the picture is complete; Update
            // runs before drawing.
            yield return WaitForEndOfFrame.Instance;
            Screenshot.Capture();
            Screenshot.Save(path);
        }
    }

    private sealed class BallWindowFactAttribute : FactAttribute
    {
        public BallWindowFactAttribute()
        {
            // Setting Skip makes the runner report the test as skipped, with this reason, instead
            // of failing where no window can open.
            if (!Platform.HasDisplay())
                Skip = "needs a display: run under xvfb-run";
        }
    }
}
