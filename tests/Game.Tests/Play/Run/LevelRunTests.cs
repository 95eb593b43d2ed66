/*
 * Drives whole levels without a display through DemoRig and checks the timer, the tutorial
 * setbacks, the morph stock and the coin hunt. Each test builds its own rig for one level row,
 * changes the controller, the input or the stock, advances the host by frames or seconds, and then
 * reads the controller, the ball or the end menus the rig recorded. The time scale, the finished
 * flag and the setback event are static, so the tests that change them put them back before they
 * end.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>The level run on the demonstration level: countdown, timer-end sound, tutorial setbacks, morph stock, coin hunt.</summary>
public sealed class LevelRunTests
{
    private static readonly (int, int) firstLevel = (0, 0);     // the rig's fixture row: a tutorial, timer hidden, 60 s
    private static readonly (int, int) timedLevel = (0, 6);     // the rig's fixture row: 55 s, restores 3 morphs after a failure

    [Fact]
    public void CountdownHoldsWhilePausedStoppedOrFinished()
    {
        using var rig = new DemoRig(timedLevel);
        var start = rig.Controller.time;
        rig.Host.StepSeconds(1f);
        // The tolerance allows for time advancing in whole frames. While a hold is on, the time is
        // compared exactly, because not even one frame may be taken off.
        Assert.Equal(start - 1f, rig.Controller.time, 0.03f);
        // The three holds run one after another on the same rig. Each must stop the countdown by
        // itself, so the release below undoes all of them before the next one starts.
        foreach (var hold in new Action[] { rig.Controller.pauseTimer, TimeScaleHelper.StopTime, () => Globals.IsGameFinished = true })
        {
            hold();
            var held = rig.Controller.time;
            rig.Host.StepSeconds(0.5f);
            Assert.Equal(held, rig.Controller.time);
            rig.Controller.resumeTimer();
            TimeScaleHelper.ResumeTime();
            Globals.IsGameFinished = false;
            rig.Host.StepSeconds(0.5f);
            // Counting goes on from the held value: half a second held and half a second run cost
            // 0.5 s, not 1 s.
            Assert.Equal(held - 0.5f, rig.Controller.time, 0.03f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // a hidden timer never counts, but time already out still ends the level
    public void TimeOutComesOnTheFrameAfterTheTimeRanOut(bool timerVisible)
    {
        using var rig = new DemoRig(timedLevel);
        rig.Controller.TimerIsActive = timerVisible;
        rig.Controller.time = timerVisible ? 0.01f : 0f;
        // With a visible timer the first frame only takes 0.01 s to zero or below, and the end
        // follows on the next. The hidden timer starts at 0, so a single frame has to end the
        // level.
        if (timerVisible)
        {
            rig.Host.Step();
            Assert.True(rig.Controller.time <= 0f);
            Assert.Empty(rig.World.EndMenus);
        }
        rig.Host.Step();
        Assert.False(Assert.Single(rig.World.EndMenus).Success);
        // The time stays out during this second, so a check that ran on each frame without
        // remembering the end would hand over more menus.
        rig.Host.StepSeconds(1f);
        Assert.Single(rig.World.EndMenus);
    }

    [Fact]
    public void LongTapHeldIntoAPauseLeavesTheBallWithoutAPreparedJump()
    {
        using var rig = new DemoRig(timedLevel);
        rig.Host.Input.MouseMove(new System.Numerics.Vector2(640, 360));
        rig.Host.Input.MouseDown();
        // Holding for 0.4 s is long enough to count as a long tap and to prepare the jump, which
        // the next line confirms before the pause.
        rig.Host.StepSeconds(0.4f);
        Assert.True(rig.Ball.jumpPrepared);
        TimeScaleHelper.StopTime();
        rig.Host.Step();
        // The release arrives while time is stopped. Both the ball's prepared jump and the input's
        // long-tap flag must still be cleared once time runs again.
        rig.Host.Input.MouseUp();
        rig.Host.Step();
        TimeScaleHelper.ResumeTime();
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Ball.jumpPrepared, "the long jump stayed prepared after the pause");
        Assert.False(SceneObject.FindWithTag("Input")!.GetComponent<InputHandling>()!.notifiedOfLongTapStart);
    }

    [Fact]
    public void TimerEndSoundStartsBelowTenSecondsAndStopsWhenABonusLiftsTheTimeAboveTen()
    {
        using var rig = new DemoRig(timedLevel);
        // 10.3 s less 0.2 s leaves 10.1 s, still above the limit; another 0.2 s leaves 9.9 s, and
        // the sound starts.
        rig.Controller.time = 10.3f;
        rig.Host.StepSeconds(0.2f);
        Assert.False(rig.Controller.TimerEndActive, "at 10.1 s the sound waits");
        rig.Host.StepSeconds(0.2f);
        Assert.True(rig.Controller.TimerEndActive);
        Assert.True(SoundManager.FadeDownMusic);
        // What the HUD does with a time bonus: announce it, then add the seconds.
        rig.Controller.TimePlus();
        rig.Controller.time += rig.Controller.BonusTime;
        // The time is now about 9.9 + 5 = 14.9 s. This one frame has to stop the sound, bring the
        // music back up and use up the flag set by TimePlus.
        rig.Host.Step();
        Assert.False(rig.Controller.TimerEndActive);
        Assert.False(rig.Controller.TimeWasAdded);
        Assert.False(SoundManager.FadeDownMusic);
        Assert.Equal(5, rig.Controller.BonusTime);
    }

    [Fact]
    public void TutorialTimeOutSetsTheBallBackInsteadOfEndingTheLevel()
    {
        using var rig = new DemoRig(firstLevel);
        Assert.True(rig.Controller.IsTutorial);
        Assert.False(rig.Controller.TimerIsActive);
        var screens = new List<float>();
        // The event is static, so the handler is kept in a variable and taken off in the finally
        // block; otherwise it would go on listening after this test.
        GameController.ShowPlayerSetbackTutorialScreen onScreen = screens.Add;
        GameController.OnShowPlayerSetbackTutorialScreen += onScreen;
        try
        {
            // The ball travels towards negative X. At -10 it has not reached the setback point at
            // -14, so it goes back to the start of the course.
            Assert.True(rig.RollTo(-10f));
            // Switched off first, so that the check below proves the setback switches the input on
            // again.
            SceneObject.FindWithTag("Input")!.GetComponent<InputHandling>()!.isEnabled = false;
            rig.Controller.time = 0f;
            rig.Host.Step();
            // The 3 handed to the screen fits the wait checked below: the ball still hangs after
            // 2.9 s and is free after 3.1 s. The time is refilled to the row's 60 s at once, but
            // stays paused until then.
            Assert.Equal([3f], screens);
            Assert.Equal(60f, rig.Controller.time);
            Assert.True(rig.Controller.IsTimerPaused);
            Assert.True(rig.Rig.IsMovingBackwards);
            Assert.True(SceneObject.FindWithTag("Input")!.GetComponent<InputHandling>()!.isEnabled);
            // Back over the course start, held in the air until the ball starts again with the timer.
            rig.Host.StepSeconds(2.9f);
            Assert.Equal(-1f, rig.Position.X, 0.01f);
            Assert.True(rig.Position.Y > 1f);
            rig.Host.StepSeconds(0.2f);
            Assert.False(rig.Controller.IsTimerPaused);
            Assert.True(rig.Body.UseGravity);
            Assert.Empty(rig.World.EndMenus);
            Assert.Empty(rig.Results);
        }
        finally
        {
            GameController.OnShowPlayerSetbackTutorialScreen -= onScreen;
        }
    }

    [Fact]
    public void TutorialSetbackStopsPickUpsFlyingToTheHudAndTheirRewardIsNeverGiven()
    {
        using var rig = new DemoRig(firstLevel);
        Assert.True(rig.Host.StepUntil(() => Scenes.FindObjectsOfType<ItemPickup>().Any(p => p.isAnimationOngoing()), 300), "no pick-up took off");
        // The array fixes the set before the setback. A lazy query would run again afterwards,
        // might find no animation still going, and would let the check below pass on nothing.
        var flying = Scenes.FindObjectsOfType<ItemPickup>().Where(p => p.isAnimationOngoing()).ToArray();
        // Read while the pick-ups are still in the air; it must be 0, or the later total could not
        // show that their reward was dropped.
        var score = PlayerController.totalScore;
        rig.Controller.time = 0f;
        rig.Host.Step();
        Assert.All(flying, p => Assert.False(p.SceneObject.ActiveSelf));
        rig.Host.StepSeconds(2f);
        Assert.Equal(0, score);
        Assert.Equal(0, PlayerController.totalScore);
    }

    [Fact]
    public void TutorialFallSetsTheBallBackToTheLastSetbackPointPassed()
    {
        using var rig = new DemoRig(firstLevel);
        rig.TapAt(DemoRig.TapsToTheGoal[0]);
        // Gravity going off marks the moment the setback takes hold of the fallen ball, and
        // gravity coming back marks its new start.
        Assert.True(rig.Host.StepUntil(() => !rig.Body.UseGravity, 500), $"the ball never fell: {rig.Position}");
        Assert.True(rig.Controller.IsTimerPaused);
        // Fallen between the points at -14 and -28: back to -14, 8 units up, driven at the curve's speed.
        Assert.InRange(rig.Position.X, -14.6f, -13.4f);
        Assert.True(rig.Position.Y > 2f);
        Assert.True(rig.Host.StepUntil(() => rig.Body.UseGravity, 150), "the ball never started again");
        Assert.False(rig.Controller.IsTimerPaused);
        rig.Host.StepSeconds(2f);
        // Two seconds after the release the ball is down at track height again, neither hanging
        // nor fallen through.
        Assert.InRange(rig.Position.Y, -0.1f, 0.2f);
        Assert.Empty(rig.World.EndMenus);
        Assert.Empty(rig.Results);
    }

    [Fact]
    public void TutorialSetbackDrivesAtFiveUnitsASecondWhenTheCurveGivesNoSpeed()
    {
        using var rig = new DemoRig(firstLevel);
        // A curve that is 0 from end to end forces the fallback speed.
        rig.Setback.SpeedVsLenght = AnimationCurve.Constant(0f, 100f, 0f);
        rig.TapAt(DemoRig.TapsToTheGoal[0]);
        var fallenAt = 0f;
        Assert.True(rig.Host.StepUntil(() =>
        {
            // Updated on each frame with gravity on, so it ends as the last X before the setback
            // took over.
            if (rig.Body.UseGravity)
                fallenAt = rig.Position.X;
            return !rig.Body.UseGravity;
        }, 500));
        var fallen = Time.TimeSinceStart;
        // Back to the point at -14 at 5 units a second, instead of a wait for ever.
        Assert.True(rig.Host.StepUntil(() => rig.Body.UseGravity, 200), "a curve without speed left the ball hanging");
        // Time is distance over speed: a ball that fell at X = -20 would need (-14 + 20) / 5 = 1.2
        // s.
        Assert.Equal((-14f - fallenAt) / 5f, Time.TimeSinceStart - fallen, 0.05f);
        Assert.Equal(TutorialSetbackSkript.fallbackSpeed, 5f);
    }

    [Theory]
    [InlineData(new float[0], 10f)]
    [InlineData(new[] { 3f, 12f, -5f }, 3f)]         // the nearest point behind the ball; one ahead does not count
    [InlineData(new[] { -5f, 1000f }, 10f)]          // nothing behind within 1000 units
    public void SetbackDistanceIsToTheNearestPointBehindTheBall(float[] behind, float distance)
    {
        using var rig = new DemoRig(firstLevel);
        var ballX = rig.Ball.Transform.Position.X;
        // The ball runs towards negative X, so a positive offset puts a point behind it. With 3,
        // 12 and -5 the nearest behind is 3; with no point in reach the distance is 10.
        rig.Setback.setbackPoints = behind.Select(d => new SceneObject("Point") { Transform = { Position = new Vector3(ballX + d, 0, 0) } }.Transform).ToArray<Transform?>();
        Assert.Equal(distance, rig.Setback.calcDistanceToSetBack(), 1e-4f);
    }

    [Fact]
    public void LevelStartTopsTheMorphStockUpWithoutTakingBoughtChargesAway()
    {
        // The seven cubes are given before the level starts. The stock is raised to 3, not by 3:
        // the cubes stay at 7 instead of becoming 10, and the two empty kinds become 3.
        using var rig = new DemoRig(timedLevel, _ => InventoryWrapper.GiveItem("shapeshift_cube", 7));
        Assert.Equal((7, 3, 3), (InventoryWrapper.GetItemBalance("shapeshift_cube"), InventoryWrapper.GetItemBalance("shapeshift_star"), InventoryWrapper.GetItemBalance("shapeshift_molecule")));
    }

    [Fact]
    public void ReplayingALevelBelowTheFurthestOpenOneKeepsTheMorphStock()
    {
        // Level index 8 is open and the timed level has index 6, so this is a replay and nothing
        // is restored.
        using var rig = new DemoRig(timedLevel, manager => manager.GetLevelByIndex(0, 8)!.Unlock());
        Assert.Equal((0, 0, 0), (InventoryWrapper.GetItemBalance("shapeshift_cube"), InventoryWrapper.GetItemBalance("shapeshift_star"), InventoryWrapper.GetItemBalance("shapeshift_molecule")));
    }

    [Fact]
    public void CoinHuntCountsTheLevelsCoinsAndMarksTheLevelWhenAllAreTaken()
    {
        using var rig = new DemoRig(timedLevel);
        var hunter = rig.Controller.GetComponent<CoinHunterController>()!;
        Assert.Equal(4, hunter.NumberOfCoins);
        var toasts = CountToasts(hunter);
        rig.TapAt(DemoRig.TapsToTheGoal);
        Assert.True(rig.Host.StepUntil(() => rig.World.EndMenus.Count > 0, 1000));
        // One toast for four coins: it belongs to the full set, not to each coin.
        Assert.Equal((4, 1), (hunter.GatheredCoins, toasts()));
        Assert.True(rig.Manager!.CurrentLevel!.AllCoinsGathered);
    }

    [Fact]
    public void CoinsBeyondASmallerSceneCountToastOnceAndLeaveTheLevelUnmarked()
    {
        using var rig = new DemoRig(timedLevel);
        var hunter = rig.Controller.GetComponent<CoinHunterController>()!;
        // Set below the four coins gathered next. A test for "at least" would mark the level at
        // the end; the count must match instead.
        hunter.NumberOfCoins = 2;
        var toasts = CountToasts(hunter);
        for (var i = 0; i < 4; i++)
            hunter.CoinGathered();
        hunter.LevelSuccessful();
        Assert.Equal(1, toasts());
        Assert.False(rig.Manager!.CurrentLevel!.AllCoinsGathered);
    }

    /// <summary>A toast for a level without the HUD, counting how often it is shown.</summary>
    private static Func<int> CountToasts(CoinHunterController hunter)
    {
        var toasts = 0;
        hunter.Controller = new SceneObject("Toast").AddComponent<global::Game.UI.ToastController>();
        hunter.Controller.showToast.AddListener(() => toasts++);
        // The returned function reads the captured variable when it is called, so it gives the
        // count at that moment.
        return () => toasts;
    }
}
