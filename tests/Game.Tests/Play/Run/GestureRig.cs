using System.Globalization;
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>
/// A headless screen with one gesture recogniser whose six gestures are written down as they are raised,
/// driven by a small script of raw mouse and touch steps (one frame of 20 ms each, waits in seconds).
/// </summary>
internal sealed class GestureRig : IDisposable
{
    public GestureRig(int width = 1280, int height = 720, float dpi = 96f, bool touchPlatform = false)
    {
        Host = new HeadlessHost(loadBuildList: false) { FrameSeconds = 0.02f };
        Screen.SetHeadlessSize(width, height);
        Screen.SetHeadlessDpi(dpi);
        InputHandling.TouchPlatform = touchPlatform;
        Gestures = new SceneObject("Input") { Tag = "Input" }.AddComponent<InputHandling>();
        Gestures.onTap.AddListener(() => Raised.Add("tap"));
        Gestures.onLongTapStart.AddListener(() => Raised.Add("longTapStart"));
        Gestures.onLongTap.AddListener(() => Raised.Add($"longTap@{Gestures.atLongTapTime.ToString("0.00", CultureInfo.InvariantCulture)}"));
        Gestures.onLongTapCanceled.AddListener(() => Raised.Add("longTapCanceled"));
        Gestures.onSwipeUp.AddListener(() => Raised.Add("swipeUp"));
        Gestures.onSwipeDown.AddListener(() => Raised.Add("swipeDown"));
    }

    public HeadlessHost Host { get; }

    public InputHandling Gestures { get; }

    public List<string> Raised { get; } = new();

    /// <summary>
    /// Runs steps separated by ";": "down X,Y" / "move X,Y" / "up" for the mouse, "touch F down X,Y" /
    /// "touch F move X,Y" / "touch F up" for finger F, "wait SECONDS", "scale S" (the time scale).
    /// Returns the gestures raised, joined by ", ".
    /// </summary>
    public string Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "down":
                    Host.Input.MouseMove(Point(words[1]));
                    Host.Input.MouseDown();
                    Host.Step();
                    break;
                case "move":
                    Host.Input.MouseMove(Point(words[1]));
                    Host.Step();
                    break;
                case "up":
                    Host.Input.MouseUp();
                    Host.Step();
                    break;
                case "touch":
                    Touch(int.Parse(words[1], CultureInfo.InvariantCulture), words[2], words.Length > 3 ? Point(words[3]) : (Vector2?)null);
                    Host.Step();
                    break;
                case "wait":
                    Host.StepSeconds(float.Parse(words[1], CultureInfo.InvariantCulture));
                    break;
                case "scale":
                    Time.TimeScale = float.Parse(words[1], CultureInfo.InvariantCulture);
                    Host.Step();
                    break;
                default:
                    throw new ArgumentException($"unknown step \"{raw}\"");
            }
        }
        return string.Join(", ", Raised);
    }

    public void Dispose()
    {
        InputHandling.TouchPlatform = false;
        Host.Dispose();
    }

    private readonly Dictionary<int, Vector2> fingers = new();

    private void Touch(int finger, string action, Vector2? at)
    {
        var position = at ?? fingers.GetValueOrDefault(finger);
        fingers[finger] = position;
        switch (action)
        {
            case "down": Host.Input.TouchDown(finger, position); break;
            case "move": Host.Input.TouchMove(finger, position); break;
            case "up": Host.Input.TouchUp(finger, position); break;
            default: throw new ArgumentException($"unknown touch action \"{action}\"");
        }
    }

    private static Vector2 Point(string text)
    {
        var parts = text.Split(',');
        return new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
