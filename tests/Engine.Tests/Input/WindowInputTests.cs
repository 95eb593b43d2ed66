using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Engine.Tests.Input;

/// <summary>
/// Real X input sent to the game's window with xdotool, against the same sequence injected headless: quick
/// clicks, a hold, a drag and Escape must each arrive, in order, where they were made, clicking once. Injected input
/// reaches a window as well (a play script drives one).
/// </summary>
public sealed class WindowInputTests
{
    private const string SceneName = "InputCheck";

    /// <summary>A 400x200 button in the middle of a 1280x720 window, and the probe its clicks call.</summary>
    private const string Scene = """
    {
      "objects": [
        { "name": "EventSystem", "components": [{ "type": "EventSystem" }] },
        { "name": "Probe", "components": [{ "type": "Engine.Tests.Input.InputProbe" }] },
        {
          "name": "Canvas",
          "transform": { "type": "RectTransform" },
          "components": [{ "type": "Canvas" }, { "type": "GraphicRaycaster" }],
          "children": [
            {
              "name": "Button",
              "transform": { "type": "RectTransform", "SizeDelta": [400, 200] },
              "components": [
                { "type": "Image", "Color": "#3366CCFF" },
                { "type": "Button", "OnClick": [{ "target": "Probe", "component": "Engine.Tests.Input.InputProbe", "method": "Clicked" }] }
              ]
            }
          ]
        }
      ]
    }
    """;

    // Window pixels from the top-left, as xdotool places the pointer; the game reads them from the bottom-left.
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 DragEnd = Centre + new Vector2(300, 0);
    private static readonly Vector2 Aside = Centre - new Vector2(100, 0);

    // The event system clicks right after the input poll, before the probe sees that frame's release.
    private static readonly string[] Expected =
    [
        // A click before the pointer ever moved, down and up at once.
        "down 0 (640,360)", "click", "up 0 (640,360)",
        // Down and up 5 ms apart.
        "down 0 (640,360)", "click", "up 0 (640,360)",
        // Held for 300 ms.
        "down 0 (640,360)", "click", "up 0 (640,360)",
        // Dragged 300 px off the button: released there, no click.
        "down 0 (640,360)", "up 0 (940,360)",
        // Moved and clicked at once: the press is where the pointer went.
        "down 0 (540,360)", "click", "up 0 (540,360)",
        "back",
    ];

    [WindowFact]
    public void RealClicksHoldsDragsAndEscapeEachArriveOnceWhereTheyWereMade()
    {
        using var display = PrivateDisplay.Start(1280, 720);
        var content = WriteContent();
        var data = Directory.CreateTempSubdirectory("tumblewise-window-").FullName;
        InputProbe? probe = null;
        Vector2 window = default;
        Process? script = null;
        var scriptEnded = -1;
        var size = Xdotool("getdisplaygeometry").Split(' ').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        // The window opens centred on the screen: with the pointer at the screen's centre, it rests on the
        // button without ever having moved over the window.
        Xdotool("mousemove", Pixel(size[0] / 2), Pixel(size[1] / 2));
        Assets.ClearCache();
        try
        {
            AppPaths.OverrideContentRoot(content);
            void OnFrame(int frame)
            {
                if (frame == 1)
                {
                    Time.TargetFrameRate = 30;   // frames long enough for quick clicks to fall inside one
                    var p = Raylib.GetWindowPosition();
                    window = new Vector2(p.X, p.Y);
                }
                if (frame == 3)
                    script = StartXdotool(Script(window));
                if (script is { HasExited: true } && scriptEnded < 0)
                    scriptEnded = frame;
                if (scriptEnded >= 0 && frame > scriptEnded + 10)
                    Platform.Quit();
            }
            var options = new HostOptions { Scene = SceneName, Frames = 900, DataDir = data };
            var code = WindowHost.Run(options, () => Scenes.SceneLoaded += _ =>
            {
                probe = SceneObject.Find("Probe")!.GetComponent<InputProbe>()!;
                probe.OnFrame = OnFrame;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            if (script is { HasExited: false })
                script.Kill();
            Platform.ResetForTests();
            AppPaths.ResetForTests();
            Assets.ClearCache();
            Directory.Delete(data, recursive: true);
            Directory.Delete(content, recursive: true);
        }

        Assert.NotNull(script);
        Assert.True(script.HasExited && script.ExitCode == 0, "xdotool failed: " + script.StandardError.ReadToEnd());
        Assert.True(window + Centre == new Vector2(size[0], size[1]) / 2,
            $"the window is at {window}, so the pointer at the screen's centre is not on its button");
        Assert.Equal(InputProbe.At(FromBottom(Centre)), InputProbe.At(probe!.FirstPosition ?? new Vector2(float.NaN)));
        Assert.Equal(Expected, probe.Events);
        var hold = probe.Seen.Where(s => s.What.StartsWith("down") || s.What.StartsWith("up")).Skip(4).Take(2).ToArray();
        Assert.True(hold[1].Frame - hold[0].Frame >= 2, $"the 300 ms hold lasted {hold[1].Frame - hold[0].Frame} frames");
    }

    [WindowFact]
    public void InjectedInputReachesTheWindowAndAFrameAskedForIsWrittenAsDrawn()
    {
        using var display = PrivateDisplay.Start(1280, 720);
        var content = WriteContent();
        var data = Directory.CreateTempSubdirectory("tumblewise-window-").FullName;
        var png = Path.Combine(data, "shot.png");
        InputProbe? probe = null;
        Assets.ClearCache();
        try
        {
            AppPaths.OverrideContentRoot(content);
            var input = new InputInjector();
            void OnFrame(int frame)
            {
                if (frame == 3)
                    input.Click(FromBottom(Centre));
                if (frame == 8)
                {
                    Assert.True(Screenshot.SaveAfterThisFrame(png));
                    input.PressKey(KeyCode.Escape);
                }
                if (frame == 12)
                    Platform.Quit();
            }
            var options = new HostOptions { Scene = SceneName, Frames = 300, DataDir = data };
            Assert.Equal(0, WindowHost.Run(options, () => Scenes.SceneLoaded += _ =>
            {
                probe = SceneObject.Find("Probe")!.GetComponent<InputProbe>()!;
                probe.OnFrame = OnFrame;
            }));
            // The button's blue (tinted by its hover state) is in the middle of the frame as written.
            var image = Raylib.LoadImage(png);
            var middle = Raylib.GetImageColor(image, 640, 360);
            Raylib.UnloadImage(image);
            Assert.True(middle.B > 150 && middle.R < 80, $"the middle is ({middle.R},{middle.G},{middle.B}), not the button's blue");
        }
        finally
        {
            Platform.ResetForTests();
            AppPaths.ResetForTests();
            Assets.ClearCache();
            Directory.Delete(data, recursive: true);
            Directory.Delete(content, recursive: true);
        }

        Assert.Equal(["down 0 (640,360)", "click", "up 0 (640,360)", "back"], probe!.Events);
        Assert.False(Screenshot.SaveAfterThisFrame(png), "a screenshot was promised without a window");
    }

    [Fact]
    public void InjectedInputGivesTheSameEventsAsTheWindow()
    {
        using var world = new TestWorld();
        world.WriteScene(SceneName, Scene);
        Screen.SetHeadlessSize(1280, 720);
        world.Host.LoadScene(SceneName);
        var probe = SceneObject.Find("Probe")!.GetComponent<InputProbe>()!;
        var input = world.Host.Input;
        void Pause() => world.Host.Step(5);

        input.MouseMove(FromBottom(Centre));
        world.Host.Step(2);
        for (var i = 0; i < 2; i++)
        {
            input.MouseDown();
            input.MouseUp();
            Pause();
        }
        input.MouseDown();
        world.Host.Step(15);
        input.MouseUp();
        Pause();
        input.MouseDown();
        for (var i = 1; i <= 10; i++)
        {
            input.MouseMove(FromBottom(Centre + new Vector2(30 * i, 0)));
            world.Host.Step();
        }
        input.MouseUp();
        Pause();
        input.Click(FromBottom(Aside));
        Pause();
        input.PressKey(KeyCode.Escape);
        Pause();

        Assert.Equal(Expected, probe.Events);
    }

    private static Vector2 FromBottom(Vector2 topLeft) => new(topLeft.X, 720 - topLeft.Y);

    /// <summary>The sequence as one xdotool command line, the pointer placed relative to the window at <paramref name="window"/>.</summary>
    private static string[] Script(Vector2 window)
    {
        string[] Move(Vector2 at) => ["mousemove", Pixel(window.X + at.X), Pixel(window.Y + at.Y)];
        string[] pause = ["sleep", "0.15"];
        var args = new List<string>();
        args.AddRange(["mousedown", "1", "mouseup", "1", .. pause]);
        args.AddRange(["mousedown", "1", "sleep", "0.005", "mouseup", "1", .. pause]);
        args.AddRange(["mousedown", "1", "sleep", "0.3", "mouseup", "1", .. pause]);
        args.AddRange(["mousedown", "1"]);
        for (var i = 1; i <= 10; i++)
            args.AddRange([.. Move(Centre + new Vector2(30 * i, 0)), "sleep", "0.02"]);
        args.AddRange(["mouseup", "1", .. pause]);
        args.AddRange([.. Move(Aside), "mousedown", "1", "mouseup", "1", .. pause]);
        args.AddRange(["key", "Escape"]);
        return args.ToArray();
    }

    private static string Pixel(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);

    private static string WriteContent()
    {
        var content = Directory.CreateTempSubdirectory("tumblewise-content-").FullName;
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "BuildList.json"), $"[\"{SceneName}\"]");
        File.WriteAllText(Path.Combine(content, "scenes", SceneName + ".json"), Scene);
        return content;
    }

    private static Process StartXdotool(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is needed for this test (apt-get install xdotool)", e);
        }
    }

    private static string Xdotool(params string[] args)
    {
        using var process = StartXdotool(args);
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }
}
