using System.Numerics;
using Engine;
using Game;
using Game.Play;
using Game.UI;

namespace LevelReplay;

/// <summary>
/// Plays one level headless on the desktop's 60 frames a second, with taps at the frames the command line names,
/// and prints the ball's place and velocity every few frames and how the level ended. Frames count from the
/// level's start: in a level with the HUD, once its start countdown has run. Two runs of the same command print
/// the same text exactly when the level plays the same. One run per process.
/// </summary>
public static class Program
{
    public const string Usage = "usage: LevelReplay --scene NAME [--tap FRAME]... [--frames N] [--every K]";

    public static int Main(string[] args)
    {
        ReplayScript script;
        try
        {
            script = ReplayScript.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }
        GameSettings.Apply();
        using var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        Screen.SetHeadlessSize(1280, 720);
        Screen.SetHeadlessDpi(96f);
        var output = Console.Out;
        int? endFrame = null;
        host.LoadScene(script.Scene);
        var started = IngameUI.Instance is null;
        IngameUI.LevelStartAction onStart = () => started = true;
        IngameUI.OnLevelStart += onStart;
        while (!started)
            host.Step();
        IngameUI.OnLevelStart -= onStart;
        var startFrame = Time.FrameCount;
        int Frame() => Time.FrameCount - startFrame;
        var controller = GameController.Instance ?? throw new InvalidOperationException($"scene '{script.Scene}' has no GameController");
        controller.LevelEndHandedOff += (success, stars, score, final, _, time, _, _, _, _, _, _, _) =>
        {
            endFrame ??= Frame();
            output.WriteLine(FormattableString.Invariant($"end frame={Frame()} success={success} stars={stars} score={score} final={final} time={time:R}"));
        };
        var ball = (SceneObject.Find("Level/PlayerSphere") ?? throw new InvalidOperationException($"scene '{script.Scene}' has no Level/PlayerSphere"))
            .GetComponent<Rigidbody>() ?? throw new InvalidOperationException("Level/PlayerSphere has no Rigidbody");
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        host.BeforeFrame += frame =>
        {
            if (script.Taps.Contains(frame - startFrame))
                host.Input.Click(centre);
        };
        // A few frames past the end, so that anything the end sets off shows in the trace too.
        while (Frame() < script.Frames && (endFrame is not { } end || Frame() < end + 30))
        {
            host.Step();
            if (Frame() % script.Every == 0)
                output.WriteLine(Trace(Frame(), ball.Position, ball.Velocity));
        }
        if (endFrame is null)
            output.WriteLine(FormattableString.Invariant($"no end after {Frame()} frames"));
        output.WriteLine(FormattableString.Invariant($"objects {SceneDigest(Scenes.Active!)}"));
        return 0;
    }

    /// <summary>Every object's name, active flag and world pose at the end, hashed: what the level did besides the ball.</summary>
    private static string SceneDigest(Scene scene)
    {
        var count = 0;
        var hash = 14695981039346656037UL;
        void Add(string text)
        {
            foreach (var c in text)
                hash = (hash ^ c) * 1099511628211UL;
        }
        void Walk(Transform t)
        {
            count++;
            var p = t.Position;
            var q = t.Rotation;
            Add(FormattableString.Invariant($"{t.SceneObject.Name} {t.SceneObject.ActiveSelf} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R};"));
            foreach (var child in t.Children)
                Walk(child);
        }
        foreach (var root in scene.RootObjects)
            Walk(root.Transform);
        return FormattableString.Invariant($"{count} {hash:x16}");
    }

    // Round-trip formatting: a difference in the last bit shows.
    private static string Trace(int frame, Vector3 p, Vector3 v) =>
        FormattableString.Invariant($"{frame} {p.X:R} {p.Y:R} {p.Z:R} {v.X:R} {v.Y:R} {v.Z:R}");
}
