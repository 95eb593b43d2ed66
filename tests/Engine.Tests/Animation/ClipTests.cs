/*
 * Plays clips through the Animation component and checks which members they move, when their
 * events fire and what is logged for faulty targets, receivers and files. Stage() writes the clip
 * under test and loads a fixed scene whose Root starts playing it; the tests then step a known
 * number of frames and read the Puppet, the transforms and the captured log. The last theory skips
 * the scene and only loads broken clip and controller files, which must fail with the exact place
 * of the fault.
 */
using System.Numerics;

namespace Engine.Tests;

public class ClipTests : IDisposable
{
    /// <summary>
    /// 1/32 is exact in binary, so 8 frames are exactly 0.25 s and keys and events are met on a
    /// known frame.
    /// </summary>
    private const float Frame = 1f / 32f;
    private readonly TestWorld world = new();

    public ClipTests() => world.Host.FrameSeconds = Frame;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Root and Panel each carry a Puppet but Glow has none, which the test for missing targets
    /// relies on. The clip has to be written before the scene that names it is loaded.
    /// </summary>
    private SceneObject Stage(string clipJson)
    {
        world.Write("animation/Show.clip.json", clipJson);
        world.WriteScene("Stage", """
            { "objects": [ { "name": "Root", "components": [ { "type": "Puppet" }, { "type": "Animation", "Clip": { "asset": "animation/Show" } } ],
                "children": [ { "name": "Panel", "scale": [2, 2, 2], "components": [ { "type": "Puppet" } ],
                                "children": [ { "name": "Glow" } ] } ] } ] }
            """);
        world.Host.LoadScene("Stage");
        return SceneObject.Find("Root")!;
    }

    [Fact]
    public void A_clip_drives_component_members_of_every_kind()
    {
        // Curves reach whole members, single parts such as Offset.y, material properties through
        // Skin, and children by path. A "step" key holds its value until the next key instead of
        // blending.
        var root = Stage("""
            { "length": 1, "curves": [
                { "component": "Puppet", "member": "Amount", "curve": [[0, 0], [1, 4]] },
                { "component": "Puppet", "member": "Offset.y", "curve": [[0, 0], [1, 8]] },
                { "component": "Puppet", "member": "Tint.a", "curve": [[0, 1], [1, 0]] },
                { "component": "Puppet", "member": "State", "curve": [[0, 0, 0, "step"], [0.5, 1]] },
                { "component": "Puppet", "member": "Flag", "curve": [[0, 0], [1, 1]] },
                { "component": "Puppet", "member": "Count", "curve": [[0, 0], [1, 10]] },
                { "component": "Puppet", "member": "Precise", "curve": [[0, 0], [1, 2]] },
                { "component": "Puppet", "member": "Skin._Blend", "curve": [[0, 0], [1, 1]] },
                { "component": "Puppet", "member": "Skin._Color.g", "curve": [[0, 1], [1, 0]] },
                { "path": "Panel", "component": "Transform", "member": "LocalScale", "curve": [[0, 1], [1, 3]] },
                { "path": "Panel", "component": "Transform", "member": "LocalPosition.x", "curve": [[0, 0], [1, -5]] },
                { "path": "Panel/Glow", "component": "SceneObject", "member": "Active", "curve": [[0, 1, 0, "step"], [0.75, 0]] }
              ] }
            """);
        var puppet = root.GetComponent<Puppet>()!;
        var panel = root.Transform.Find("Panel")!;
        var glow = panel.Find("Glow")!.SceneObject;

        // 16 frames bring the clip to 0.5 s, halfway along the curves that run from 0 to 1 s.
        world.Host.Step(16);
        Assert.Equal(2f, puppet.Amount, 4);
        // Only y is driven; x and z keep the values the puppet had before.
        Assert.Equal(new Vector3(1, 4, 3), puppet.Offset);
        Assert.Equal(Color.White.WithAlpha(0.5f), puppet.Tint);
        // State changes exactly at its key at 0.5 s, and a bool curve already reads as true at
        // 0.5.
        Assert.Equal((PuppetState.Opened, true, 5, 1.0), (puppet.State, puppet.Flag, puppet.Count, puppet.Precise));
        Assert.Equal(0.5f, puppet.Skin.GetFloat("_Blend"), 4);
        Assert.Equal(new Color(1, 0.5f, 1, 1), puppet.Skin.Color);
        // A curve on a vector without a named part sets all three axes: halfway from 1 to 3 is 2.
        Assert.Equal(new Vector3(2, 2, 2), panel.LocalScale);
        Assert.Equal(-2.5f, panel.LocalPosition.X, 4);
        Assert.True(glow.ActiveSelf);

        // Frame 24 is 0.75 s, the very time of the key that switches Glow off.
        world.Host.Step(8);
        Assert.False(glow.ActiveSelf);
        // Frame 44 lies past the end at frame 32; a clip that does not loop stops there and leaves
        // its last value.
        world.Host.Step(20);
        Assert.Equal(4f, puppet.Amount, 4);
        Assert.False(root.GetComponent<Animation>()!.IsPlaying);
    }

    [Fact]
    public void A_missing_target_is_reported_once_and_the_other_curves_still_play()
    {
        // Capture starts before the scene loads, so a warning given during loading would be
        // counted too.
        using var log = Log.Capture();
        var root = Stage("""
            { "length": 1, "curves": [
                { "path": "Nobody", "component": "Puppet", "member": "Amount", "curve": [[0, 0], [1, 4]] },
                { "path": "Panel/Glow", "component": "Puppet", "member": "Amount", "curve": [[0, 0], [1, 4]] },
                { "component": "Puppet", "member": "Amount", "curve": [[0, 0], [1, 4]] } ] }
            """);
        world.Host.Step(16);
        Assert.Equal(2f, root.GetComponent<Puppet>()!.Amount, 4);
        var lines = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        // One warning per faulty curve over 16 frames, in the order of the curves: first the
        // missing child, then the child without the component.
        Assert.Equal(2, lines.Length);
        Assert.Contains("'Root' has no child 'Nobody' for the curve Puppet.Amount of clip 'Show'", lines[0]);
        Assert.Contains("'Root/Panel/Glow' has no Puppet", lines[1]);
    }

    [Fact]
    public void Legacy_clips_play_by_name_from_their_start_and_stop()
    {
        // The events are listed out of time order on purpose of the check below: they must fire by
        // time, not by position in the file.
        world.Write("animation/Pulse.clip.json", """
            { "name": "Pulse", "loop": true, "curves": [ { "component": "Puppet", "member": "Count", "curve": [[0, 0], [1, 32]] } ],
              "events": [ { "time": 0.5, "method": "Jump", "arg": 3 }, { "time": 0.25, "method": "Paint", "arg": "#FF0000" } ] }
            """);
        var root = Stage("""{ "length": 0.25, "curves": [ { "component": "Puppet", "member": "Amount", "curve": [[0, 0], [0.25, 1]] } ] }""");
        var animation = root.GetComponent<Animation>()!;
        var puppet = root.GetComponent<Puppet>()!;
        animation.Clips.Add(Assets.Load<AnimationClip>("animation/Pulse"));
        Assert.True(animation.IsPlaying, "the default clip plays when switched on");
        // Eight frames are the whole 0.25 s clip, so it ends on this step with its last key
        // applied.
        world.Host.Step(8);
        Assert.False(animation.IsPlaying);
        Assert.Equal(1f, puppet.Amount);

        Assert.True(animation.Play("Pulse"));
        // 40 frames are 1.25 s, one full loop and a quarter, so Count is 32 * 0.25 = 8.
        world.Host.Step(40);
        Assert.True(animation.IsPlaying);
        Assert.Equal(8, puppet.Count);
        // Paint fires at 0.25 s and again at 1.25 s, on the last frame stepped. Its text argument
        // arrives as a colour, red.
        Assert.Equal(["Paint 1 0 0", "Jump 3", "Paint 1 0 0"], puppet.Calls);

        animation.Stop();
        world.Host.Step(4);
        // Had the clip run on, four more frames would have made this 12.
        Assert.Equal(8, puppet.Count);

        using var log = Log.Capture();
        Assert.False(animation.Play("Missing"));
        Assert.False(animation.Play("Missing"));
        // Both calls return false, but the missing name is logged only once.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void An_event_that_stops_the_clip_ends_the_frames_other_events_and_pose()
    {
        var root = Stage("""
            { "length": 1, "curves": [ { "component": "Puppet", "member": "Amount", "curve": [[0, 0], [1, 1]] } ],
              "events": [ { "time": 0.1, "method": "Halt" }, { "time": 0.1, "method": "Ready" } ] }
            """);
        var puppet = root.GetComponent<Puppet>()!;
        world.Host.Step(2);
        Assert.Equal(2 * Frame, puppet.Amount, 5);
        // The events fall due on frame 4, at 0.125 s, the second of these six steps.
        world.Host.Step(6);
        Assert.False(root.GetComponent<Animation>()!.IsPlaying);
        Assert.Empty(puppet.Calls);
        // Events run before the frame's pose is applied, so the stop on frame 4 leaves the value
        // of frame 3.
        Assert.Equal(3 * Frame, puppet.Amount, 5);
    }

    [Fact]
    public void An_event_without_a_fitting_receiver_is_reported_once()
    {
        var root = Stage("""{ "length": 1, "loop": true, "events": [ { "time": 0.5, "method": "Jump", "arg": "high" }, { "time": 0.6, "method": "Ready" } ] }""");
        root.GetComponent<Animation>()!.Clip = Assets.Load<AnimationClip>("animation/Show");
        using var log = Log.Capture();
        // Three loops of one second: the event with the unfitting argument comes up three times
        // but is logged once, while Ready still gets through each time.
        world.Host.StepSeconds(3f);
        Assert.Single(log.Lines);
        Assert.Contains("Animation event 'Jump' of clip 'Show' at 0.5 s has no receiver on 'Root' taking the text \"high\"", log.Lines[0].Text);
        Assert.Equal(3, root.GetComponent<Puppet>()!.Calls.Count);
    }

    /// <summary>
    /// Each row gives the file kind, the text, the JSON path expected in the error and a fragment
    /// of the message. A single "when" string is reported at "when" itself, a condition in an array
    /// at its index, such as "when[0]".
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles() => new()
    {
        { "clip", """{ "curves": [ { "component": "Nothing", "member": "A", "curve": [] } ] }""", "$.curves[0].component", "unknown type 'Nothing'" },
        { "clip", """{ "curves": [ { "component": "Puppet", "member": "Amonut", "curve": [] } ] }""", "$.curves[0].member", "Puppet has no public field or property 'Amonut'" },
        { "clip", """{ "curves": [ { "component": "Puppet", "member": "Offset.q", "curve": [] } ] }""", "$.curves[0].member", "'q' is not a part of Puppet.Offset (x, y, z)" },
        { "clip", """{ "curves": [ { "component": "Puppet", "member": "Calls", "curve": [] } ] }""", "$.curves[0].member", "Puppet has no public field" },
        { "clip", """{ "curves": [ { "component": "Puppet", "member": "Amount", "curve": [[0]] } ] }""", "$.curves[0].curve", "keys[0]: a key is" },
        { "clip", """{ "length": 1, "events": [ { "time": 2, "method": "Ready" } ] }""", "$.events[0].time", "lies outside the clip" },
        { "clip", """{ "curve": [] }""", "$.curve", "unknown key" },
        { "controller", """{ "states": { "A": {} }, "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "$.transitions[0].to", "no state 'B' in layer 'Base Layer' (A)" },
        { "controller", """{ "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A" } ] }""", "$.transitions[0]", "a transition needs \"when\" conditions or an \"exitTime\"" },
        { "controller", """{ "parameters": { "Go": "trigger" }, "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A", "when": "!Go" } ] }""", "$.transitions[0].when", "a trigger condition is just its name" },
        { "controller", """{ "parameters": { "N": "int" }, "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A", "when": ["N"] } ] }""", "$.transitions[0].when[0]", "'N' is a number: compare it" },
        { "controller", """{ "parameters": { "N": "int" }, "states": { "A": {} }, "transitions": [ { "from": "A", "to": "A", "when": ["M == 1"] } ] }""", "$.transitions[0].when[0]", "no parameter 'M' (N)" },
        { "controller", """{ "parameters": { "N": "colour" }, "states": { "A": {} } }""", "$.parameters.N", "'colour' is not a parameter type" },
        { "controller", """{ "states": { "A": { "clip": "animation/None" } } }""", "$.states.A.clip", "animation clip 'animation/None' not found" },
        { "controller", """{ "states": {} }""", "$.states", "a layer needs at least one state" },
        { "controller", """{ "parameters": { "A": "bool", "A": "int" }, "states": { "S": {} } }""", "$.parameters.A", "a second parameter named 'A'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_itself_and_the_json_path(string kind, string json, string jsonPath, string problem)
    {
        // The kind becomes part of the file name, and the type asked for below decides which of
        // the two kinds is loaded under the same asset name.
        world.Write($"animation/Bad.{kind}.json", json);
        var e = Assert.Throws<AssetException>(() =>
        {
            if (kind == "clip") Assets.Load<AnimationClip>("animation/Bad");
            else Assets.Load<AnimatorController>("animation/Bad");
        });
        // The outer exception is about the asset; file, path and problem are carried by the inner
        // one.
        var inner = Assert.IsType<SceneFileException>(e.InnerException);
        Assert.EndsWith($"Bad.{kind}.json", inner.File);
        Assert.Equal(jsonPath, inner.JsonPath);
        Assert.Contains(problem, inner.Problem);
    }
}
