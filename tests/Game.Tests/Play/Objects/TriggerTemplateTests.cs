/*
 * Places gate, goal and tutorial templates on a course and lets the real ball roll into them along
 * negative X. Results are read from the ball's traced positions, the gate's morph event, the level
 * results the rig collects and the static tutorial event. Each template sits far enough ahead for
 * the ball to finish starting, or to change shape, before it arrives.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Objects;

/// <summary>The gate, goal and tutorial templates as the ball meets them: their tags and keys are what the ball reacts to.</summary>
public class TriggerTemplateTests
{
    [Theory]
    [InlineData("ShiftCubeCube", Shapeshifting.Shapes.Cube)]
    [InlineData("ShiftCubeStar", Shapeshifting.Shapes.Star)]
    [InlineData("ShiftCubeMolecule", Shapeshifting.Shapes.Molecule)]
    public void A_gate_lets_its_own_shape_through_and_bounces_the_plain_ball(string template, Shapeshifting.Shapes key)
    {
        using (var rig = new ObjectCourseRig())
        {
            rig.Place(template, new Vector3(-4, 0, 0));
            var trace = rig.Trace(2f);
            // A ball turned back never gets beyond X -3.8, just past the gate's centre at -4.
            Assert.True(trace.Min(p => p.X) > -3.8f, "the plain ball is turned back at the gate");
        }
        using (var rig = new ObjectCourseRig())
        {
            var gate = rig.Place(template, new Vector3(-5, 0, 0)).GetComponent<ShiftCube>()!;
            Assert.Equal(key, gate.GetKeyShape());
            var passed = 0;
            gate.OnPlayerMorphSuccess.AddListener(() => passed++);
            rig.Host.StepSeconds(0.9f);
            // The shape is taken while rolling, before the gate at -5 is reached. The event must
            // then fire exactly once, and the ball must end more than a unit beyond the gate.
            rig.Ball.GetComponent<Shapeshifting>()!.SetShape(key);
            var trace = rig.Trace(2f);
            Assert.Equal(1, passed);
            Assert.True(trace[^1].X < -6f, "through the gate in its shape");
        }
    }

    [Fact]
    public void The_goal_stops_gestures_on_its_home_straight_and_ends_the_level_at_its_second_line()
    {
        using var rig = new ObjectCourseRig();
        rig.Place("Goal", new Vector3(-10, 0, 0));
        var input = SceneObject.FindWithTag("Input")!.GetComponent<InputHandling>()!;
        Assert.True(rig.Host.StepUntil(() => !input.isEnabled, 300), "the home straight switches gestures off");
        // Switching gestures off and ending the level are separate events: at the first one no
        // result may exist yet.
        Assert.Empty(rig.Results);
        Assert.True(rig.Host.StepUntil(() => rig.Results.Count > 0, 300));
        Assert.True(rig.Results[0].LevelEndedSuccess);
        Assert.InRange(rig.Results[0].XPosition, -11f, -10.5f);
    }

    [Fact]
    public void Every_tutorial_trigger_reports_its_own_tag()
    {
        using var rig = new ObjectCourseRig();
        string[] names = ["Tap", "LongTapStart", "LongTapEnd", "SwipeUp", "SwipeDown", "SelectCube", "SelectStar", "SelectMolecule",
            "SelectBoost", "Puzzle", "EmptyMorph", "TabOnBoost", "LongTapStartOnBoost", "Off"];
        for (var i = 0; i < names.Length; i++)
            rig.Place("TutorialTrigger" + names[i], new Vector3(-10 - 3 * i, 0, 0));
        // The ball itself reports "Tap" at its start and "Off" two seconds later: listen from then on.
        rig.Host.StepSeconds(2.1f);
        var tags = new List<string>();
        PlayerController.TutorialTriggerEnterAction onTrigger = tags.Add;
        // The event is static, so the same delegate is kept and removed afterwards; otherwise
        // later balls would still add to this list.
        PlayerController.OnTutorialTriggerEntered += onTrigger;
        // With fourteen names the ball rolls until X -54, 5 units past the last trigger; 1500
        // frames is the limit if it gets stuck.
        rig.Host.StepUntil(() => rig.Body.Position.X < -12 - 3 * names.Length, 1500);
        PlayerController.OnTutorialTriggerEntered -= onTrigger;
        // Sequences are compared in order, so a missing, repeated or misplaced report fails.
        Assert.Equal(names.Select(n => "TutorialTrigger" + n), tags);
    }
}
