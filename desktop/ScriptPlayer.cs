using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;
using Game.UI;
using LevelBuilder;

namespace Desktop;

/// <summary>
/// Runs a play script (<see cref="PlayScript"/>) in the running game, one step at a time across the scenes: it
/// waits for what the player waits for, clicks where a player would click and plays solutions as gestures, all
/// through the input queue, so the game can't tell it from a player. A step that waits too long or sees the wrong
/// thing logs an error naming its line and ends the game. Main thread; kept across scenes for the run.
/// </summary>
internal sealed class ScriptPlayer : Behaviour
{
    /// <summary>A button is clicked once its middle has stood still this long: slides and pops have ended.</summary>
    private const float StillSeconds = 0.3f;

    /// <summary>Real seconds a step may wait for what it waits for.</summary>
    private const float WaitLimit = 60f;

    /// <summary>Real seconds a level may take under its solution.</summary>
    private const float PlayLimit = 300f;

    private readonly InputInjector input = new();
    private IReadOnlyList<ScriptStep> steps = [];
    private string? screenshots;
    private int next;
    private float waited;
    private Vector2? lastCentre;
    private float still;
    private SolutionPlayer? solution;
    private float played;
    private bool stopped;

    /// <summary>Starts the script once the first scene has woken.</summary>
    public static void Begin(IReadOnlyList<ScriptStep> steps, string? screenshots)
    {
        var o = new SceneObject(nameof(ScriptPlayer));
        o.KeepAcrossScenes();
        var player = o.AddComponent<ScriptPlayer>();
        player.steps = steps;
        player.screenshots = screenshots;
        Log.Info($"[script] {steps[0]}");
    }

    protected override void Update()
    {
        if (stopped || next >= steps.Count)
            return;
        var step = steps[next];
        waited += Time.UnscaledDeltaTime;
        bool done;
        try
        {
            done = Run(step);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or LevelSourceException)
        {
            Fail(step, e.Message);
            return;
        }
        if (!done)
        {
            if (waited > (step.Command == "play" ? PlayLimit : WaitLimit))
                Fail(step, $"still waiting after {waited:0} s: {Waiting(step)}");
            return;
        }
        next++;
        waited = 0f;
        lastCentre = null;
        still = 0f;
        solution = null;
        if (next < steps.Count)
            Log.Info($"[script] {steps[next]}");
        else
            Console.Out.WriteLine("[script] done");
    }

    /// <summary>Does this frame's part of the step; true once it is done.</summary>
    private bool Run(ScriptStep step)
    {
        var word = step.Words[0];
        switch (step.Command)
        {
            case "scene":
                return Scenes.Active?.Name == word;
            case "shown":
                return Shown(word);
            case "click":
                if (!Shown(word))
                    return false;
                input.Click(Centre(word));
                return true;
            case "key":
                input.PressKey(Enum.Parse<KeyCode>(word));
                return true;
            case "wait":
                return waited >= float.Parse(word, CultureInfo.InvariantCulture);
            case "play":
                return Play(word);
            case "gesture":
                return Gesture(step);
            case "expect":
                return Value(word) == string.Join(' ', step.Words.Skip(1));
            case "print":
                Console.Out.WriteLine($"[script] {word} = {Value(word)}");
                return true;
            case "screenshot":
                if (screenshots is not null && !Screenshot.SaveAfterThisFrame(Path.Combine(screenshots, word + ".png")))
                    Log.Info($"[script] {step.Where}: no window, no screenshot");
                return true;
            default:
                throw new InvalidOperationException($"unknown command '{step.Command}'");
        }
    }

    private string Waiting(ScriptStep step)
    {
        var word = step.Words[0];
        return step.Command switch
        {
            "scene" => $"the open scene is '{Scenes.Active?.Name}'",
            "shown" or "click" => Describe(word),
            "expect" => $"'{word}' shows '{Value(word)}'",
            "play" => $"the level has not ended; {solution?.Begun ?? 0} of its steps done, the ball at {Value("ball")}",
            _ => "",
        };
    }

    /// <summary>Gestures from the level's solution, each frame, until the level-end screen is on its way.</summary>
    private bool Play(string level)
    {
        if (IngameUI.Instance is { LevelHasEnded: true })
        {
            // A gesture cut short by the end must not leave the button held for the next click.
            input.MouseUp();
            return true;
        }
        if (solution is null)
        {
            var path = Resources.FullPath($"levels/{level}.solution.txt")
                       ?? throw new InvalidOperationException($"there is no content/levels/{level}.solution.txt");
            solution = new SolutionPlayer(input, Ball(), LevelSolution.Load(path), PressButton);
            played = 0f;
        }
        var begun = solution.Begun;
        // Input queued now is read next frame: a step begins a frame early, by the frame just run, so slow frames in
        // a window begin it about where a steady 60 a second would.
        solution.Feed(played, Time.UnscaledDeltaTime, Time.UnscaledDeltaTime);
        played += Time.UnscaledDeltaTime;
        if (solution.Begun > begun)
            Log.Info($"[script] {level}: step {solution.Begun} at {played:0.00} s, the ball at {Value("ball")}");
        return false;
    }

    /// <summary>One gesture, at once, as a solution's step would make it; done once it is let go.</summary>
    private bool Gesture(ScriptStep step)
    {
        if (solution is null)
        {
            var ball = Ball();
            solution = new SolutionPlayer(input, ball, LevelSolution.Parse(step.Where, "0 " + step.Rest), PressButton);
        }
        if (solution.Done)
            return true;
        solution.Feed(0f, Time.UnscaledDeltaTime);
        return false;
    }

    private static PlayerController Ball() =>
        SceneObject.FindWithTag("Player")?.GetComponent<PlayerController>()
        ?? throw new InvalidOperationException($"scene '{Scenes.Active?.Name}' has no ball");

    /// <summary>Shape and nitro steps press the HUD's buttons, where they are on the screen.</summary>
    private void PressButton(SolutionAction action) => input.Click(Centre(action switch
    {
        SolutionAction.Cube => "UI/Canvas/MorphCube",
        SolutionAction.Star => "UI/Canvas/MorphStar",
        SolutionAction.Molecule => "UI/Canvas/MorphMolecule",
        _ => "UI/Canvas/BoostButton",
    }));

    /// <summary>The object is active, wholly on the screen, can be pressed if it is a button, and its middle stood still.</summary>
    private bool Shown(string path)
    {
        if (SceneObject.Find(path) is not { } o || o.Transform is not RectTransform rect || !OnScreen(rect.ScreenBounds()))
        {
            lastCentre = null;
            return false;
        }
        if (o.GetComponent<Selectable>() is { } button && !button.IsInteractable())
            return false;
        var centre = rect.ScreenBounds().Center;
        still = lastCentre is { } last && Vector2.Distance(last, centre) < 0.5f ? still + Time.UnscaledDeltaTime : 0f;
        lastCentre = centre;
        return still >= StillSeconds;
    }

    private static bool OnScreen(Rect b) =>
        b.Width > 0f && b.Height > 0f && b.XMin >= -0.5f && b.YMin >= -0.5f && b.XMax <= Screen.Width + 0.5f && b.YMax <= Screen.Height + 0.5f;

    private static Vector2 Centre(string path) =>
        (SceneObject.Find(path)?.Transform as RectTransform ?? throw new InvalidOperationException($"no UI object at '{path}'")).ScreenBounds().Center;

    private static string Describe(string path)
    {
        if (SceneObject.Find(path) is not { } o)
            return $"no active object at '{path}'";
        if (o.Transform is not RectTransform rect)
            return $"'{path}' is not a UI object";
        var b = rect.ScreenBounds();
        var pressable = o.GetComponent<Selectable>() is not { } button || button.IsInteractable() ? "" : ", not interactable";
        return $"'{path}' is at ({b.XMin:0},{b.YMin:0})-({b.XMax:0},{b.YMax:0}) on a {Screen.Width}x{Screen.Height} screen{pressable}";
    }

    /// <summary>
    /// What a source shows: for a path, a label's text, an image's sprite, "shown" or "hidden"; else a probe:
    /// music (on/off, and "playing" while heard), locale, time (running/stopped), ball (x,y), scene, coins, item:ID (a balance), pressable:PATH (yes/no), level (episode-level).
    /// </summary>
    private static string Value(string source)
    {
        if (source.StartsWith("pressable:", StringComparison.Ordinal))
            return SceneObject.Find(source[10..])?.GetComponent<Selectable>() is { } button && button.IsInteractable() ? "yes" : "no";
        if (source.StartsWith("item:", StringComparison.Ordinal))
            return InventoryWrapper.GetItemBalance(source[5..]).ToString(CultureInfo.InvariantCulture);
        if (source.Contains('/'))
        {
            return SceneObject.Find(source) switch
            {
                null => "hidden",
                { } o when o.GetComponent<Label>() is { } label => label.Text,
                { } o when o.GetComponent<Image>() is { Sprite: { } sprite } => sprite.Name,
                _ => "shown",
            };
        }
        return source switch
        {
            "music" => (Globals.IsMusicOn ? "on" : "off") + (SoundManager.Instance?.MusicAudioSource is { IsPlaying: true } ? " playing" : ""),
            "locale" => Localization.CurrentLocale,
            "ball" => SceneObject.FindWithTag("Player")?.Transform.Position is { } p ? FormattableString.Invariant($"{p.X:0.0},{p.Y:0.0}") : "none",
            "time" => Time.TimeScale == 1f ? "running" : "stopped",
            "scene" => Scenes.Active?.Name ?? "none",
            "coins" => InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID).ToString(CultureInfo.InvariantCulture),
            "level" => LevelManager.Instance?.CurrentLevel is { } l ? $"{l.ParentEpisode + 1}-{l.IndexInEpisode + 1}" : "none",
            _ => throw new InvalidOperationException($"'{source}' is neither an object's path nor a probe (music, locale, time, ball, scene, coins, item:ID, pressable:PATH, level)"),
        };
    }

    private void Fail(ScriptStep step, string why)
    {
        stopped = true;
        var message = $"[script] {step.Where}: {step.Command} {step.Rest}: {why}";
        Log.Error(message);
        // A window would show the message until closed; a script run ends instead, as a headless one does.
        if (Screen.HasGraphics)
            Platform.Quit();
        else
            Platform.StopWithError(message);
    }
}
