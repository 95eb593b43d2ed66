/*
 * Checks AnimationCurve and Gradient both built directly in code and read from a scene file into a
 * CurveHolder. Cases feeds the direct curve checks. The scene tests hand a JSON fragment to Load,
 * which wraps it in a one-object scene, loads that through the test world's host and returns the
 * component; a bad fragment makes Load itself throw. xUnit creates a new instance of the class for
 * each test case, so each one gets its own TestWorld and disposes it afterwards.
 */
namespace Engine.Tests;

public class CurveTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Runs from (0, 0) to (1, 1), so inside the range the value equals the time. The wrap rows in
    /// Cases reuse its keys, which makes their expected value simply the wrapped time.
    /// </summary>
    private static readonly AnimationCurve Line = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>
    /// The expected values follow cubic Hermite segments: ease in-out at 0.25 gives 3 * 0.0625 - 2
    /// * 0.015625 = 0.15625, and the bowed segment at 0.5 gives 0.125 * 2 + (-0.125) * (-2) = 0.5.
    /// An infinite out tangent holds the left value until the next key's time. Ping-pong over a
    /// length of 1 repeats every 2, so 2.5 reads as 0.5 and 1.25 as 2 - 1.25 = 0.75. A wrap mode
    /// given for one side leaves the other side clamped.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Cases() => new()
    {
        { "constant before", AnimationCurve.Constant(0, 1, 5), -1f, 5f },
        { "constant inside", AnimationCurve.Constant(0, 1, 5), 0.5f, 5f },
        { "linear inside", AnimationCurve.Linear(0, 0, 2, 4), 0.5f, 1f },
        { "linear clamped after", AnimationCurve.Linear(0, 0, 2, 4), 3f, 4f },
        { "ease in-out at a quarter", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.25f, 0.15625f },
        { "ease in-out at the middle", AnimationCurve.EaseInOut(0, 1, 1, 1.5f), 0.5f, 1.25f },
        { "tangents bow the segment", new AnimationCurve([new(0, 0, 0, 2), new(1, 0, -2, 0)]), 0.5f, 0.5f },
        { "tangents at a key", new AnimationCurve([new(0, 0, 0, 2), new(1, 0, -2, 0)]), 1f, 0f },
        { "a step holds the value", new AnimationCurve([new(0, 1, 0, float.PositiveInfinity), new(1, 3)]), 0.99f, 1f },
        { "a step lands on its key", new AnimationCurve([new(0, 1, 0, float.PositiveInfinity), new(1, 3)]), 1f, 3f },
        { "three keys pick their segment", new AnimationCurve([new(0, 0, 1, 1), new(1, 1, 1, 2), new(3, 5, 2, 2)]), 2f, 3f },
        { "loop after", new AnimationCurve(Line.Keys, postWrapMode: CurveWrapMode.Loop), 1.25f, 0.25f },
        { "loop before", new AnimationCurve(Line.Keys, preWrapMode: CurveWrapMode.Loop), -0.25f, 0.75f },
        { "ping-pong back", new AnimationCurve(Line.Keys, postWrapMode: CurveWrapMode.PingPong), 1.25f, 0.75f },
        { "ping-pong forward again", new AnimationCurve(Line.Keys, postWrapMode: CurveWrapMode.PingPong), 2.5f, 0.5f },
        { "ping-pong before", new AnimationCurve(Line.Keys, preWrapMode: CurveWrapMode.PingPong), -0.25f, 0.25f },
        { "clamp before with loop after", new AnimationCurve(Line.Keys, postWrapMode: CurveWrapMode.Loop), -3f, 0f },
        { "no keys", new AnimationCurve([]), 0.3f, 0f },
        { "one key", new AnimationCurve([new(2, 7)]), -10f, 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_curve_evaluates_to_known_values(string name, AnimationCurve curve, float time, float expected)
    {
        // The name serves only the failure message. A NaN result fails as well, because a
        // comparison with NaN is false.
        Assert.True(Math.Abs(curve.Evaluate(time) - expected) < 1e-5f, $"{name}: {curve.Evaluate(time)} at {time}, expected {expected}");
    }

    [Fact]
    public void Keys_are_checked()
    {
        // Key times must strictly increase, so two keys at time 1 are refused. Linear with equal
        // start and end times breaks the same rule.
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new(1, 0), new(1, 2)]));
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new(float.NaN, 0)]));
        Assert.Throws<ArgumentException>(() => AnimationCurve.Linear(1, 0, 1, 2));
    }

    /// <summary>
    /// A curve is either a bare array of keys or an object whose "keys" come with tangent and wrap
    /// settings. A key has two entries, or four when it gives its in and out tangents, and "step"
    /// as out tangent holds the value. The "flat" row expects the same 0.15625 at a quarter as ease
    /// in-out does in Cases.
    /// </summary>
    [Theory]
    [InlineData("""[[0, 0], [2, 4]]""", 1f, 2f)]
    [InlineData("""{ "keys": [[0, 0], [1, 1]], "tangents": "flat" }""", 0.25f, 0.15625f)]
    [InlineData("""{ "keys": [[0, 0], [1, 1], [2, 0]], "tangents": "smooth" }""", 1f, 1f)]
    [InlineData("""{ "keys": [[0, 0], [1, 2], [2, 0]], "tangents": "linear" }""", 1.5f, 1f)]
    [InlineData("""[[0, 1, 0, "step"], [1, 3]]""", 0.5f, 1f)]
    [InlineData("""[[0, 0, 0, 2], [1, 0, -2, 0]]""", 0.5f, 0.5f)]
    [InlineData("""{ "keys": [[0, 0], [1, 1]], "postWrap": "PingPong" }""", 1.75f, 0.25f)]
    [InlineData("""{ "keys": [[0, 0], [1, 1]], "preWrap": "Loop" }""", -0.75f, 0.25f)]
    public void Scene_files_set_curves(string json, float time, float expected)
    {
        var holder = Load($$"""{ "Movement": {{json}} }""");
        Assert.Equal(expected, holder.Movement.Evaluate(time), 5);
    }

    /// <summary>
    /// The JSON path has to lead to the member, while the place inside the curve opens the problem
    /// text. In [[1, 0], [0, 1]] the second key goes back in time, so the zero-based index names it
    /// keys[1].
    /// </summary>
    [Theory]
    [InlineData("""[[0, 0, 1], [1, 1]]""", "$.objects[0].components[0].Movement", "keys[0]: a key is [time, value]")]
    [InlineData("""[[1, 0], [0, 1]]""", "Movement", "keys[1]: key times must increase")]
    [InlineData("""{ "keys": [[0, 0]], "postWrap": "Repeat" }""", "Movement", "postWrap: expected \"Clamp\", \"Loop\" or \"PingPong\"")]
    [InlineData("""{ "keys": [[0, 0]], "speed": 2 }""", "Movement", "speed: unknown key in a curve")]
    [InlineData("""[[0, "a"]]""", "Movement", "keys[0][1]: expected a number")]
    public void A_bad_curve_names_the_file_and_path(string json, string path, string problem)
    {
        var e = Assert.Throws<SceneFileException>(() => Load($$"""{ "Movement": {{json}} }"""));
        Assert.EndsWith("Curves.json", e.File);
        Assert.Contains(path, e.JsonPath);
        Assert.StartsWith(problem, e.Problem);
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_separately_and_clamps()
    {
        var g = new Gradient(
            [new(Color.Red, 0f), new(Color.Blue, 1f)],
            [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);

        // Halfway, the colour is an even mix of red and blue while the middle alpha key still
        // keeps alpha at 1. At 0.75 the colour is a quarter red, and alpha is halfway between its
        // keys at 0.5 and 1.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), g.Evaluate(0.5f));
        Assert.Equal(new Color(0.25f, 0f, 0.75f, 0.5f), g.Evaluate(0.75f));
        Assert.Equal(Color.Red, g.Evaluate(-2f));
        Assert.Equal(Color.Blue.WithAlpha(0f), g.Evaluate(5f));
        Assert.Equal(Color.White, new Gradient([], []).Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => new Gradient([new(Color.Red, 1.5f)], []));
    }

    [Fact]
    public void Scene_files_set_gradients()
    {
        var withAlphas = Load("""{ "Colors": { "colors": [[0, "#FF0000"], [1, [0, 0, 1]]], "alphas": [[0, 1], [1, 0]] } }""").Colors!;
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), withAlphas.Evaluate(0.5f));
        Assert.Equal(2, withAlphas.ColorKeys.Count);

        // Without an "alphas" list the alpha comes from the last two hex digits of the colours,
        // here 00 to FF, so a quarter of the way gives 0.25.
        var fromColours = Load("""{ "Colors": { "colors": [[0, "#FFFFFF00"], [1, "#FFFFFFFF"]] } }""").Colors!;
        Assert.Equal(0.25f, fromColours.Evaluate(0.25f).A, 5);

        var e = Assert.Throws<SceneFileException>(() => Load("""{ "Colors": { "colors": [[2, "#FFFFFF"]] } }"""));
        Assert.StartsWith("colors[0][0]: a gradient key's time lies from 0 to 1", e.Problem);
    }

    private CurveHolder Load(string members)
    {
        // Cuts off the outer braces so that the members can follow "type" inside the component's
        // own object.
        var component = members.Trim()[1..^1];
        world.WriteScene("Curves", $$"""{ "objects": [ { "name": "Holder", "components": [ { "type": "CurveHolder", {{component}} } ] } ] }""");
        world.Host.LoadScene("Curves");
        return SceneObject.Find("Holder")!.GetComponent<CurveHolder>()!;
    }
}
