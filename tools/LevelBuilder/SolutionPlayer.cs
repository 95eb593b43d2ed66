using System.Numerics;
using Engine;
using Game.Play;

namespace LevelBuilder;

/// <summary>
/// Plays a level's solution one frame at a time, as a player would: gestures as mouse input in the middle of a
/// 1280×720 screen, the shape and nitro buttons by calling what the HUD's buttons call on the ball, or by a caller's
/// own press of them. Steps a headless host itself, or only feeds a running game's input each frame (a play script).
/// Lives as long as one run of the level; main thread.
/// </summary>
public sealed class SolutionPlayer
{
    private static readonly Vector2 centre = new(640f, 360f);

    /// <summary>How far a swipe drags the pointer: well past the distance a swipe needs at any density.</summary>
    private const float SwipeTravel = 100f;

    private readonly HeadlessHost? host;
    private readonly InputInjector input;
    private readonly Action<SolutionAction>? pressButton;
    private readonly PlayerController ball;
    private readonly Rigidbody body;
    private readonly IReadOnlyList<SolutionStep> steps;
    private readonly float startX;
    private int next;
    private Phase phase;
    private float holdLeft;
    private Vector2 drag;

    public SolutionPlayer(HeadlessHost host, PlayerController ball, LevelSolution? solution)
        : this(host.Input, ball, solution) => this.host = host;

    /// <param name="pressButton">Presses a shape or nitro button instead of calling the ball; the caller's own way in.</param>
    public SolutionPlayer(InputInjector input, PlayerController ball, LevelSolution? solution, Action<SolutionAction>? pressButton = null)
    {
        this.input = input;
        this.pressButton = pressButton;
        this.ball = ball;
        body = ball.GetComponent<Rigidbody>() ?? throw new ArgumentException("the ball has no rigid body", nameof(ball));
        steps = solution?.Steps ?? [];
        startX = body.Position.X;
    }

    private enum Phase { Idle, Holding, Dragged }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>How far the ball has come along the course (toward −x) since the player started.</summary>
    public float Distance => startX - body.Position.X;

    /// <summary>How many steps have been begun.</summary>
    public int Begun => next;

    /// <summary>Whether every step has been begun and its gesture let go.</summary>
    public bool Done => next >= steps.Count && phase == Phase.Idle;

    /// <summary>Steps the host one frame, doing this frame's part of the next input that is due.</summary>
    public void Step()
    {
        var stepped = host ?? throw new InvalidOperationException("this player feeds a running game; it has no host to step");
        Feed(Frames * stepped.FrameSeconds, stepped.FrameSeconds);
        stepped.Step();
    }

    /// <summary>
    /// Queues this frame's part of the next input that is due, for a game that steps itself.
    /// </summary>
    /// <param name="elapsed">Seconds since the player started, before this frame.</param>
    /// <param name="frameSeconds">How long this frame lasts: a long tap's hold is counted down by it.</param>
    /// <param name="ahead">
    /// Seconds by which a step begins early (a distance step by the ball's roll in that time): input queued now is
    /// read a frame later, and where frames vary (a window) the caller can make up for the frame about to pass.
    /// </param>
    public void Feed(float elapsed, float frameSeconds, float ahead = 0f)
    {
        switch (phase)
        {
            case Phase.Idle when next < steps.Count && Due(steps[next], elapsed, ahead):
                Begin(steps[next++]);
                break;
            // Counted down in frame time, so a hold lasts its seconds when frames vary (a window).
            case Phase.Holding when holdLeft > 1e-4f * frameSeconds:
                holdLeft -= frameSeconds;
                break;
            case Phase.Holding when drag != Vector2.Zero:
                input.MouseMove(centre + drag);
                phase = Phase.Dragged;
                break;
            case Phase.Holding or Phase.Dragged:
                input.MouseUp();
                phase = Phase.Idle;
                break;
        }
        Frames++;
    }

    private bool Due(SolutionStep step, float elapsed, float ahead) =>
        step.ByTime ? elapsed + ahead >= step.At : Distance + ahead * MathF.Abs(body.Velocity.X) >= step.At;

    private void Begin(SolutionStep step)
    {
        if (pressButton is not null && step.Action is SolutionAction.Cube or SolutionAction.Star or SolutionAction.Molecule or SolutionAction.Nitro)
        {
            pressButton(step.Action);
            return;
        }
        switch (step.Action)
        {
            case SolutionAction.Tap or SolutionAction.LongTap or SolutionAction.SwipeUp or SolutionAction.SwipeDown:
                input.MouseMove(centre);
                input.MouseDown();
                holdLeft = step.Hold;
                // Input positions count from the bottom of the screen: a finger moving up is a swipe up.
                drag = step.Action switch
                {
                    SolutionAction.SwipeUp => new Vector2(0f, SwipeTravel),
                    SolutionAction.SwipeDown => new Vector2(0f, -SwipeTravel),
                    _ => Vector2.Zero,
                };
                phase = Phase.Holding;
                break;
            case SolutionAction.Cube:
                Shapes().ShapeCube();
                break;
            case SolutionAction.Star:
                Shapes().ShapeStar();
                break;
            case SolutionAction.Molecule:
                Shapes().ShapeMolekule();
                break;
            case SolutionAction.Nitro:
                ball.OnNitroButtonClick();
                break;
        }
    }

    private Shapeshifting Shapes() => ball.GetComponent<Shapeshifting>() ?? throw new InvalidOperationException("the ball has no Shapeshifting");
}
