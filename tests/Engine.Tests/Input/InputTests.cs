/*
 * Checks how injected mouse, touch and key events become the state that Engine.Input reports for
 * each frame. Tests queue events through host.Input, advance with host.Step, and only then read
 * the state. Events that would hide one another within a frame, such as a press and its release,
 * are spread over successive frames in their original order, so tests often step more frames than
 * they seem to need. The left mouse button also appears as touch 0.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new(loadBuildList: false);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Every call steps one frame before reading, so two calls in a row describe two different
    /// frames. The touches are reduced to tuples, which compare by value.
    /// </summary>
    private List<(int Finger, TouchPhase Phase, Vector2 Position)> Frame()
    {
        host.Step();
        return Engine.Input.Touches.Select(t => (t.FingerId, t.Phase, t.Position)).ToList();
    }

    [Fact]
    public void InjectedTouchRunsThroughItsPhasesInOrder()
    {
        host.Input.TouchDown(3, new Vector2(100, 50));
        Assert.Equal([(3, TouchPhase.Began, new Vector2(100, 50))], Frame());
        // No event was injected, so the touch moves on from Began to Stationary by itself.
        Assert.Equal([(3, TouchPhase.Stationary, new Vector2(100, 50))], Frame());
        host.Input.TouchMove(3, new Vector2(100, 90));
        host.Step();
        // The argument is a position in the touch list, not a finger id: finger 3 is the only
        // touch and so sits at 0.
        var moved = Engine.Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The movement since the previous frame: (100, 90) minus (100, 50).
        Assert.Equal(new Vector2(0, 40), moved.DeltaPosition);
        host.Input.TouchUp(3, new Vector2(100, 95));
        // The release carries a new position, which is reported with Ended and not as a separate
        // Moved frame.
        Assert.Equal([(3, TouchPhase.Ended, new Vector2(100, 95))], Frame());
        // An ended touch is listed for one frame only.
        Assert.Empty(Frame());
    }

    [Fact]
    public void CancelledTouchReportsCanceledOnce()
    {
        host.Input.TouchDown(1, new Vector2(10, 10));
        host.Step();
        host.Input.TouchCancel(1, new Vector2(10, 10));
        Assert.Equal(TouchPhase.Canceled, Frame().Single().Phase);
        Assert.Empty(Frame());
    }

    [Fact]
    public void TapWithinOneFrameIsNotLostButSpreadOverTwoFrames()
    {
        host.Input.TouchDown(0, new Vector2(5, 5));
        host.Input.TouchUp(0, new Vector2(5, 5));
        // The release is held back for a frame; applying both events at once would leave no frame
        // in which the finger was down.
        Assert.Equal(TouchPhase.Began, Frame().Single().Phase);
        Assert.Equal(TouchPhase.Ended, Frame().Single().Phase);
        Assert.Empty(Frame());
    }

    [Fact]
    public void TwoTapsOfOneFingerInOneFrameComeOutInOrderAndLeaveItLifted()
    {
        host.Input.TouchDown(0, new Vector2(5, 5));
        host.Input.TouchUp(0, new Vector2(5, 5));
        host.Input.TouchDown(0, new Vector2(50, 50));
        host.Input.TouchUp(0, new Vector2(50, 50));
        // Four edges take four frames, and each one keeps the position it was made at.
        Assert.Equal([(0, TouchPhase.Began, new Vector2(5, 5))], Frame());
        Assert.Equal([(0, TouchPhase.Ended, new Vector2(5, 5))], Frame());
        Assert.Equal([(0, TouchPhase.Began, new Vector2(50, 50))], Frame());
        Assert.Equal([(0, TouchPhase.Ended, new Vector2(50, 50))], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void TwoClicksInOneFrameEachPressWhereTheyWereAimed()
    {
        host.Input.Click(new Vector2(10, 10));
        host.Input.Click(new Vector2(90, 90));
        var downs = new List<Vector2>();
        var ups = 0;
        // Two clicks need four frames; the two spare ones would reveal an extra edge or a button
        // left down.
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            if (Engine.Input.GetMouseButtonDown(0))
                downs.Add(Engine.Input.MousePosition);
            if (Engine.Input.GetMouseButtonUp(0))
                ups++;
        }
        Assert.Equal([new Vector2(10, 10), new Vector2(90, 90)], downs);
        Assert.Equal(2, ups);
        Assert.False(Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void APressAndAReleaseReadWhereTheyWereMadeWhenTheMouseMovesOnInTheSameFrame()
    {
        host.Input.MouseMove(new Vector2(100, 100));
        host.Input.MouseDown();
        host.Input.MouseMove(new Vector2(130, 100));
        host.Input.MouseMove(new Vector2(160, 100));
        // The press closes the frame's pointer position: both later moves wait, so the press reads
        // where it was made.
        Assert.Equal([(0, TouchPhase.Began, new Vector2(100, 100))], Frame());
        Assert.Equal(new Vector2(100, 100), Engine.Input.MousePosition);
        // The two waiting moves merge into one, and only the last position shows.
        Assert.Equal([(0, TouchPhase.Moved, new Vector2(160, 100))], Frame());
        host.Input.MouseMove(new Vector2(200, 100));
        host.Input.MouseUp();
        host.Input.MouseMove(new Vector2(250, 100));
        // A move before the release is taken together with it, giving Ended at 200, while the move
        // to 250 waits for the next frame.
        Assert.Equal([(0, TouchPhase.Ended, new Vector2(200, 100))], Frame());
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        host.Step();
        Assert.Equal(new Vector2(250, 100), Engine.Input.MousePosition);
    }

    [Fact]
    public void AKeyPressedTwiceInOneFrameGoesDownTwice()
    {
        host.Input.PressKey(KeyCode.Space);
        host.Input.PressKey(KeyCode.Space);
        var downs = 0;
        // As with clicks, two presses and two releases fill four of the six frames.
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            if (Engine.Input.GetKeyDown(KeyCode.Space))
                downs++;
        }
        Assert.Equal(2, downs);
        Assert.False(Engine.Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void TwoFingersAreListedInTheOrderTheyTouched()
    {
        host.Input.TouchDown(7, new Vector2(1, 1));
        host.Step();
        host.Input.TouchDown(2, new Vector2(2, 2));
        var frame = Frame();
        // Finger 7 comes first despite its higher id, because it touched first.
        Assert.Equal([(7, TouchPhase.Stationary), (2, TouchPhase.Began)], frame.Select(t => (t.Finger, t.Phase)));
        host.Input.TouchUp(7, new Vector2(1, 1));
        Assert.Equal([(7, TouchPhase.Ended), (2, TouchPhase.Stationary)], Frame().Select(t => (t.Finger, t.Phase)));
        // Once finger 7 is gone, finger 2 moves up to the front of the list.
        Assert.Equal([(2, TouchPhase.Stationary)], Frame().Select(t => (t.Finger, t.Phase)));
    }

    [Fact]
    public void LeftMouseButtonIsTouchZeroAndKeepsItsEdges()
    {
        host.Input.Click(new Vector2(300, 200));
        // Click queued a press and a release; this frame takes only the press.
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButton(0));
        var touch = Engine.Input.GetTouch(0);
        Assert.Equal((0, new Vector2(300, 200), TouchPhase.Began), (touch.FingerId, touch.Position, touch.Phase));
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Engine.Input.TouchCount);
        // The pointer keeps its last position even though the touch has disappeared.
        Assert.Equal(new Vector2(300, 200), Engine.Input.MousePosition);
    }

    [Fact]
    public void RightButtonIsNotATouch()
    {
        host.Input.MouseDown(1);
        host.Step();
        Assert.True(Engine.Input.GetMouseButtonDown(1));
        // Only the left button is mirrored as a touch, so the list stays empty while this one is
        // down.
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    [Fact]
    public void KeysGoDownHoldAndComeUp()
    {
        host.Input.KeyDown(KeyCode.J);
        host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.J));
        Assert.Equal([KeyCode.J], Engine.Input.KeysDown);
        host.Step();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.J));
        Assert.True(Engine.Input.GetKey(KeyCode.J));
        // AnyKeyDown reports new presses only, so a key that is merely held does not count.
        Assert.False(Engine.Input.AnyKeyDown);
        host.Input.KeyUp(KeyCode.J);
        host.Step();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.J));
        Assert.False(Engine.Input.GetKey(KeyCode.J));
    }

    [Fact]
    public void BackKeyPressedAndReleasedInOneFrameIsSeenOnce()
    {
        host.Input.PressKey(KeyCode.Escape);
        host.Step();
        // Escape serves as the back key, and BackPressed holds only for the frame of the press.
        Assert.True(Engine.Input.BackPressed);
        host.Step();
        Assert.False(Engine.Input.BackPressed);
        // The release, injected together with the press, surfaces one frame later.
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
        host.Step();
        Assert.False(Engine.Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void ReadingATouchThatIsNotThereNamesTheCount()
    {
        host.Step();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
        // The message must state the current count, which tells a caller why index 0 was out of
        // range.
        Assert.Contains("0 touches", e.Message);
    }
}
