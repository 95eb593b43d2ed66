/*
 * Drives the ball along a test course and checks which game events fire, in what order and with
 * what arguments. Tests build their own CourseRig, steer it by stepping frames, placing the ball
 * or injecting input, and then read rig.Raised, a list of event texts such as "OnScoreUpdate(0,1)"
 * in the order they were raised. The ball travels toward negative x, so "further on" means a
 * smaller x. Inventory and score expectations are compared with values read from the running game.
 */
using System.Text;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Ball;

/// <summary>The ball's static and designer events with their arguments, and a scripted run that repeats exactly.</summary>
public class EventTests
{
    [Fact]
    public void The_start_raises_the_score_and_the_tutorial_tap_trigger_and_two_seconds_later_the_off_trigger()
    {
        using var rig = new CourseRig();
        // The filter keeps names starting with "On", so events such as CoinGathered cannot shift
        // the first two places; the comparison is ordered, score before tutorial trigger.
        Assert.Equal(["OnScoreUpdate(0,1)", "OnTutorialTriggerEntered(TutorialTriggerTap)"], rig.Raised.Where(e => e.StartsWith("On", StringComparison.Ordinal)).Take(2));
        rig.Remove("Level/Obstacle");
        // Brackets the delay: nothing at 1.9 s, raised by 1.9 + 0.2 = 2.1 s.
        rig.StepSeconds(1.9f);
        Assert.DoesNotContain("OnTutorialTriggerEntered(TutorialTriggerOff)", rig.Raised);
        rig.StepSeconds(0.2f);
        Assert.Contains("OnTutorialTriggerEntered(TutorialTriggerOff)", rig.Raised);
    }

    [Fact]
    public void Pick_ups_and_triggers_along_the_course_raise_their_events_with_their_values()
    {
        using var rig = new CourseRig();
        rig.Remove("Level/Obstacle");
        // Balances are read before the run so that the checks below measure the gain, whatever the
        // inventory held at the start.
        var coins = InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID);
        var cubes = InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID);
        Assert.True(rig.StepUntil(() => rig.Position.X < -19.5f, 8f));
        // The coin and the cube charge fly to the HUD first; their reward comes when they arrive.
        rig.StepSeconds(1.5f);
        Assert.Contains("CoinGathered", rig.Raised);
        Assert.Contains("OnTutorialTriggerEntered(TutorialTriggerSwipeUp)", rig.Raised);
        var bronze = Scenes.FindObjectOfType<ConfigurationManager>()!.GetGlobalConfigDataFor("CoinBronze");
        // The expected score comes from the configuration, so retuning the bronze coin does not
        // break the test. The total starts at 0, so one coin's score is the whole total.
        Assert.Contains($"OnScoreUpdate({bronze.Score},1)", rig.Raised);
        Assert.Equal(coins + bronze.Coins, InventoryWrapper.GetItemBalance(InventoryWrapper.CoinCurrencyItemID));
        Assert.Equal(cubes + 1, InventoryWrapper.GetItemBalance(InventoryWrapper.MorphCubeItemID));
        Assert.Equal(1, rig.Ball.GatheredMorphs);

        // Jumps over the gates and sets the ball down shortly before the time bonus.
        rig.PlaceAt(-67f);
        Assert.True(rig.StepUntil(() => rig.Raised.Contains("OnTimePlus"), 3f));
    }

    [Fact]
    public void A_setback_raises_its_start_and_end_and_ends_a_boost_first()
    {
        using var rig = new CourseRig();
        rig.Ball.OnNitroButtonClick();
        rig.Ball.StartBackwardDriving(2f, 0.5f);
        // The filter keeps raise order and duplicates, so this also proves that the boost ended
        // before the reset started and that each event came once.
        Assert.Equal(["BoosterActivated", "BoosterEnded", "OnPlayerResetStarted"], rig.Raised.Where(e => e is "BoosterActivated" or "BoosterEnded" or "OnPlayerResetStarted"));
        Assert.False(rig.Body.UseGravity);
        rig.StepSeconds(0.6f);
        Assert.Contains("OnPlayerResetFinished", rig.Raised);
        Assert.True(rig.Body.UseGravity);
        // The forward push is back: negative x is the direction of travel.
        Assert.Equal(-5f, rig.Ball.playerMovement!.thisConstantForce.X);
    }

    [Fact]
    public void A_fall_in_a_tutorial_level_raises_the_tutorial_fall_and_the_reset_instead_of_a_result()
    {
        using var rig = new CourseRig();
        rig.Ball.isTutorialLevel = true;
        rig.PlaceAt(-99f);
        Assert.True(rig.StepUntil(() => rig.Raised.Contains("OnTutorialFallingOut"), 5f));
        Assert.Empty(rig.Results);
        // The two events must be neighbours in the list. The wait above guarantees that IndexOf
        // finds the fall; a missing entry would give -1 + 1 = 0 and compare the wrong event.
        Assert.Equal("OnPlayerResetStarted", rig.Raised[rig.Raised.IndexOf("OnTutorialFallingOut") + 1]);
    }

    [Fact]
    public void The_same_input_script_gives_the_same_ball_trace_twice()
    {
        Assert.Equal(Trace(), Trace());

        // Builds a fresh rig per call and captures nothing, so a difference between the two texts
        // means that something outside the script influenced the run.
        static string Trace()
        {
            using var rig = new CourseRig();
            var trace = new StringBuilder();
            // Adds one line of position and velocity per frame: 60 + 120 + 150 + 60 + 120 = 510
            // lines in all, with the events appended at the end.
            void Run(int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    rig.Step();
                    trace.Append(CourseRig.Format(rig.Position)).Append(CourseRig.Format(rig.Body.Velocity)).Append('\n');
                }
            }
            Run(60);
            rig.Tap();
            Run(120);
            rig.Hold(0.4f);
            Run(150);
            rig.SwipeUp();
            Run(60);
            rig.Shapes.ShapeStar();
            Run(120);
            return trace.Append(string.Join(",", rig.Raised)).ToString();
        }
    }
}
