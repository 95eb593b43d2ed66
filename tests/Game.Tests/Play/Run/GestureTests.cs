/*
 * Feeds scripted mouse and touch steps to a gesture recogniser through GestureRig and compares the
 * gestures raised, in order, with an expected list. The rig collects gestures for its whole life,
 * so each script runs on a rig of its own. Other tests read the swipe distance derived from screen
 * density and height, or place a HUD button under the pointer to see which touches are ignored.
 * The drag threshold test uses the rig only for its headless screen and drives PixelDragScaler
 * directly.
 */
using System.Numerics;
using Engine;
using Game.Play;

namespace Game.Tests.Play.Run;

/// <summary>Raw mouse and touch sequences against the gestures the recogniser raises.</summary>
public sealed class GestureTests
{
    // At 96 dpi on a 720-pixel-high screen a swipe needs 96 / 401 × 720 × 5 % ≈ 8.6 pixels of vertical travel.
    [Theory]
    [InlineData("tap", "down 600,300; wait 0.1; up", "tap")]
    [InlineData("long tap held past full progress", "down 600,300; wait 0.6; up", "longTapStart, longTap@1.00")]
    [InlineData("long tap released part way", "down 600,300; wait 0.3; up", "longTapStart, longTap@0.27")]
    [InlineData("swipe up", "down 600,300; move 600,320; up", "swipeUp")]
    [InlineData("swipe down", "down 600,300; move 600,280; up", "swipeDown")]
    [InlineData("swipe during a long tap cancels it first", "down 600,300; wait 0.3; move 600,250; up", "longTapStart, longTapCanceled, swipeDown")]
    [InlineData("sideways travel is never a swipe", "down 600,300; move 900,304; move 300,300; up", "tap")]
    [InlineData("a zig-zag counts every leg", "down 600,300; move 600,305; move 600,300; up", "swipeUp")]
    [InlineData("travel just below the threshold is a tap", "down 600,300; move 600,308; up", "tap")]
    [InlineData("slowed time drops the touch and cancels its long tap", "down 600,300; wait 0.3; scale 0.5; up; scale 1; wait 0.1", "longTapStart, longTapCanceled")]
    [InlineData("a pause during a long tap cancels it", "down 600,300; wait 0.3; scale 0.000001; up; scale 1; wait 0.1", "longTapStart, longTapCanceled")]
    [InlineData("paused time drops a fresh touch without a gesture", "down 600,300; scale 0.000001; up; scale 1; wait 0.1", "")]
    public void MouseSequencesRaiseTheirGestures(string name, string script, string expected)
    {
        // With the threshold at about 8.6 pixels, the zig-zag row travels 5 up and 5 down, 10 in
        // all, and is a swipe although it ends where it began. The row that moves 8 pixels stays a
        // tap.
        using var rig = new GestureRig();
        Assert.True(rig.Run(script) == expected, $"{name}: raised \"{string.Join(", ", rig.Raised)}\", expected \"{expected}\"");
    }

    /// <summary>
    /// Finger numbers are identifiers, not slots, hence 4 and 7. In the second row finger 7 is down
    /// for the same 0.6 s as finger 4 but gives a plain tap, since the long tap already belongs to
    /// finger 4. In the third, finger 7 drops from y = 300 to 200 after finger 4 has lifted, and
    /// must still be followed.
    /// </summary>
    [Theory]
    [InlineData("two fingers tapping one after the other", "touch 4 down 300,300; touch 7 down 900,300; touch 4 up; touch 7 up", "tap, tap")]
    [InlineData("only one long tap runs across both fingers", "touch 4 down 300,300; touch 7 down 900,300; wait 0.6; touch 7 up; touch 4 up", "longTapStart, tap, longTap@1.00")]
    [InlineData("the second finger moves into the first slot when the first lifts", "touch 4 down 300,300; touch 7 down 900,300; touch 4 up; touch 7 move 900,200; touch 7 up", "tap, swipeDown")]
    [InlineData("a third finger is not tracked", "touch 1 down 100,100; touch 2 down 200,100; touch 3 down 300,100; touch 3 move 300,0; touch 3 up", "")]
    public void TouchSequencesRaiseTheirGestures(string name, string script, string expected)
    {
        using var rig = new GestureRig(touchPlatform: true);
        Assert.True(rig.Run(script) == expected, $"{name}: raised \"{string.Join(", ", rig.Raised)}\", expected \"{expected}\"");
    }

    [Theory]
    [InlineData(401f, 1920, 96f)]
    [InlineData(200f, 1920, 47.88f)]
    [InlineData(96f, 720, 8.62f)]
    public void SwipeDistanceScalesWithTheScreenDensity(float dpi, int height, float pixels)
    {
        using var rig = new GestureRig(1080, height, dpi);
        // The distance is dpi / 401 × height × 5 %: 200 / 401 × 1920 × 0.05 ≈ 47.88 pixels.
        Assert.Equal(pixels, rig.Gestures.minSwipeMovement, 0.01f);
        Assert.Equal(dpi / 401f, rig.Gestures.scale, 1e-6f);
    }

    [Fact]
    public void DensityScaledSwipeNeedsTheSameFingerTravelAtEveryDensity()
    {
        // 90 pixels up at 401 dpi on a 1920-pixel-high screen falls short of 96; at 200 dpi it is a swipe.
        using (var sharp = new GestureRig(1080, 1920, 401f))
            Assert.Equal("tap", sharp.Run("down 500,500; move 500,590; up"));
        // The threshold here is about 47.88 pixels, so the same 90 pixels are more than enough.
        using var coarse = new GestureRig(1080, 1920, 200f);
        Assert.Equal("swipeUp", coarse.Run("down 500,500; move 500,590; up"));
    }

    [Theory]
    [InlineData("starts and ends over the HUD: nothing", 100f, 100f, "")]
    [InlineData("starts over the HUD, ends off it: a tap", 100f, 600f, "tap")]
    [InlineData("starts off the HUD, ends over it: a tap", 600f, 100f, "tap")]
    public void TouchesOverTheHudAreIgnoredOnlyWhenTheyStartAndEndThere(string name, float startX, float endX, string expected)
    {
        using var rig = new GestureRig();
        // The button covers 40 to 160 pixels on both axes, so x = 100 is on it and x = 600 is off
        // it. The 500 pixels between them are sideways travel and cannot turn the tap into a
        // swipe.
        AddHudButton(rig, new Vector2(100, 100), new Vector2(120, 120));
        Assert.True(rig.Run($"down {startX},100; move {endX},100; up") == expected, name);
    }

    [Fact]
    public void LongTapThatEndsOverTheHudIsCancelled()
    {
        using var rig = new GestureRig();
        AddHudButton(rig, new Vector2(100, 100), new Vector2(120, 120));
        Assert.Equal("longTapStart, longTapCanceled", rig.Run("down 100,100; wait 0.4; up"));
        // The flag has to be cleared as well as the event raised, or the recogniser would still
        // report a long tap in progress.
        Assert.False(rig.Gestures.notifiedOfLongTapStart);
    }

    [Fact]
    public void DisabledRecogniserRaisesNothing()
    {
        using var rig = new GestureRig();
        rig.Gestures.isEnabled = false;
        Assert.Equal("", rig.Run("down 600,300; wait 0.5; move 600,100; up"));
    }

    [Fact]
    public void DragThresholdScalesWithDensityButNeverBelowItsReference()
    {
        using var rig = new GestureRig(dpi: 401f);
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var scaler = new SceneObject("Scaler");
        // The object stays inactive until eventSystem is assigned, so the scaler finds its target
        // when activation starts it.
        scaler.SetActive(false);
        scaler.AddComponent<PixelDragScaler>().eventSystem = events;
        scaler.SetActive(true);
        Assert.Equal(20, events.PixelDragThreshold);
        Screen.SetHeadlessDpi(50f);
        var low = new SceneObject("Scaler");
        low.SetActive(false);
        low.AddComponent<PixelDragScaler>().eventSystem = events;
        low.SetActive(true);
        // In proportion to the 20 pixels at 401 dpi, 50 dpi would give about 2.5, so 5 is the
        // lower limit at work. The event system still held 20 from the first scaler, which shows
        // that the second one replaces the value.
        Assert.Equal(5, events.PixelDragThreshold);
    }

    /// <summary>A HUD canvas listed in the recogniser's uiList with one image centred at <paramref name="centre"/> (screen pixels).</summary>
    private static void AddHudButton(GestureRig rig, Vector2 centre, Vector2 size)
    {
        var canvasObject = new SceneObject("HUD", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var raycaster = canvasObject.AddComponent<GraphicRaycaster>();
        var rect = new RectTransform();
        _ = new SceneObject("Button", rect);
        rect.SetParent(canvasObject.Transform, worldPositionStays: false);
        // Both anchors sit in the bottom left corner and the pivot is in the middle, which makes
        // AnchoredPosition the image's centre measured from that corner.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        rect.SceneObject.AddComponent<Image>();
        // Replaces the whole list, so a second call on the same rig would leave only the newer
        // canvas listed.
        rig.Gestures.uiList = [raycaster];
    }
}
