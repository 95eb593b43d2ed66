/*
 * Sends mouse and touch input through the event system and checks which element receives it and in
 * what order. The constructor adds the event system, and each test builds its own canvases. Input
 * is queued on the world and dispatched as the host steps; Press plays a press and release,
 * optionally releasing at a second point. Results are read from the click lists of the buttons,
 * from selection states, or from a journal that several PointerJournal components can share.
 * Canvas units match pixels here, with the centre at (960, 540).
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiWorld world = new();

    public PointerEventTests() => world.EventSystem();

    public void Dispose() => world.Dispose();

    private static readonly Vector2 Middle = new(960, 540);

    [Fact]
    public void ClickGoesToTheHigherSortingOrderWhateverTheCreationOrder()
    {
        // Front is created first, so if creation order decided, Back would lie on top and take the
        // click.
        var front = world.Canvas("Front", sortingOrder: 5);
        var back = world.Canvas("Back", sortingOrder: 0);
        var (_, frontClicks) = UiWorld.Button("FrontButton", front, Vector2.Zero, new Vector2(200, 200));
        var (_, backClicks) = UiWorld.Button("BackButton", back, Vector2.Zero, new Vector2(200, 200));
        world.Press(Middle);
        Assert.Equal(["FrontButton"], frontClicks);
        Assert.Empty(backClicks);

        // Dropping below Back's order of 0 must hand it the next click, with neither canvas
        // rebuilt.
        front.SortingOrder = -1;
        world.Press(Middle);
        Assert.Equal(["BackButton"], backClicks);
    }

    [Fact]
    public void LaterSiblingsAreOnTopUntilTheOrderChanges()
    {
        var canvas = world.Canvas();
        var (first, firstClicks) = UiWorld.Button("First", canvas, Vector2.Zero, new Vector2(200, 200));
        // First covers x from 860 to 1060 and Second from 910 to 1110. The middle is in both,
        // while 1100 is in Second alone.
        var (_, secondClicks) = UiWorld.Button("Second", canvas, new Vector2(50, 0), new Vector2(200, 200));
        world.Press(Middle);
        Assert.Equal(["Second"], secondClicks);
        first.Transform.SetAsLastSibling();
        world.Press(Middle);
        Assert.Equal(["First"], firstClicks);
        world.Press(new Vector2(960 + 140, 540));   // only the second one reaches here
        Assert.Equal(["Second", "Second"], secondClicks);
    }

    [Fact]
    public void AFullScreenBlockerKeepsClicksFromWhatLiesBelow()
    {
        var canvas = world.Canvas();
        var (_, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(200, 200));
        // Anchors at opposite corners with a size of zero stretch the blocker over the whole
        // canvas.
        var blocker = UiWorld.Rect("Blocker", canvas, Vector2.Zero, Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var image = blocker.SceneObject.AddComponent<Image>();
        // A fully transparent image still stops clicks: hit testing goes by RaycastTarget, not by
        // what can be seen.
        image.Color = Color.Clear;
        world.Press(Middle);
        Assert.Empty(clicks);

        image.RaycastTarget = false;
        world.Press(Middle);
        Assert.Single(clicks);

        image.RaycastTarget = true;
        // Being a target does not count while the object is inactive, so the click reaches the
        // button again.
        blocker.SceneObject.SetActive(false);
        world.Press(Middle);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void RaycasterListsTargetsTopMostFirstAndSkipsNonTargets()
    {
        var canvas = world.Canvas();
        var low = UiWorld.Image("Low", canvas, Vector2.Zero, new Vector2(300, 300));
        var decoration = UiWorld.Image("Decoration", canvas, Vector2.Zero, new Vector2(300, 300));
        // It lies between the other two and covers the same point, so leaving it out of the
        // results is down to this flag.
        decoration.RaycastTarget = false;
        var high = UiWorld.Image("High", canvas, Vector2.Zero, new Vector2(100, 100));
        var results = new List<RaycastResult>();
        var raycaster = canvas.GetComponent<GraphicRaycaster>()!;
        raycaster.Raycast(new PointerEventData(EventSystem.Current) { Position = Middle }, results);
        Assert.Equal([high.SceneObject, low.SceneObject], results.Select(r => r.SceneObject));
        // The same list is reused, so it is emptied before the second query.
        results.Clear();
        // At 120 units from the centre the point is outside High, which reaches 50, but inside
        // Low, which reaches 150.
        raycaster.Raycast(new PointerEventData(EventSystem.Current) { Position = Middle + new Vector2(120, 0) }, results);
        Assert.Equal([low.SceneObject], results.Select(r => r.SceneObject));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)]      // below the threshold of 10 pixels: still a click
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void ADragPastTheThresholdIsNoLongerAClick(float distance, bool clicked)
    {
        var canvas = world.Canvas();
        // The button reaches 150 units to each side, so even the 40 pixel move ends on it and
        // distance alone decides.
        var (_, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(300, 300));
        world.Press(Middle, Middle + new Vector2(distance, 0));
        Assert.Equal(clicked, clicks.Count == 1);
    }

    [Fact]
    public void AReleaseAwayFromTheButtonDoesNotClick()
    {
        var canvas = world.Canvas();
        // With this threshold the 300 pixel move does not count as a drag, so the missing click is
        // due to the place of release.
        EventSystem.Current!.PixelDragThreshold = 1000;
        var (_, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(100, 100));
        world.Press(Middle, Middle + new Vector2(300, 0));
        Assert.Empty(clicks);
    }

    [Fact]
    public void FingersClickLikeTheMouse()
    {
        var canvas = world.Canvas();
        var (_, leftClicks) = UiWorld.Button("Left", canvas, new Vector2(-300, 0), new Vector2(200, 200));
        var (_, rightClicks) = UiWorld.Button("Right", canvas, new Vector2(300, 0), new Vector2(200, 200));
        // Two fingers are down together, with ids that are neither consecutive nor start at zero.
        // Each press is tracked by its id, so lifting one finger must not end or click the
        // other's.
        world.Input.TouchDown(4, new Vector2(660, 540));
        world.Input.TouchDown(9, new Vector2(1260, 540));
        world.Host.Step();
        world.Input.TouchUp(4, new Vector2(660, 540));
        world.Host.Step();
        world.Input.TouchUp(9, new Vector2(1260, 540));
        world.Host.Step();
        Assert.Single(leftClicks);
        Assert.Single(rightClicks);
    }

    [Fact]
    public void ACancelledTouchReleasesTheButtonWithoutClicking()
    {
        var canvas = world.Canvas();
        var (button, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(200, 200));
        world.Input.TouchDown(2, Middle);
        world.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        // A cancel has to undo the pressed look as a release would, but without the click.
        world.Input.TouchCancel(2, Middle);
        world.Host.Step(2);
        Assert.Empty(clicks);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);
    }

    [Fact]
    public void ADisabledEventSystemDispatchesNothing()
    {
        var canvas = world.Canvas();
        var (_, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(200, 200));
        EventSystem.Current!.Enabled = false;
        // A disabled event system stops being the current one at once, without a step.
        Assert.Null(EventSystem.Current);
        world.Press(Middle);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The event system is switched off from inside a handler, while it is still dispatching, at
    /// three points of a press. What had begun by then must be ended exactly as often as it began.
    /// </summary>
    [Theory]
    [InlineData("down")]
    [InlineData("begin drag")]
    [InlineData("click")]
    public void SwitchingTheEventSystemOffInAHandlerEndsThePressAndHoverOnce(string when)
    {
        var canvas = world.Canvas();
        var (button, clicks) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(300, 300));
        var journal = new List<string>();
        button.SceneObject.AddComponent<PointerJournal>().Journal = journal;
        // Kept in a variable because Current is null once the system is disabled, and the test has
        // to enable it again.
        var events = EventSystem.Current!;
        button.SceneObject.AddComponent<SwitchOff>().When = when;
        if (when == "click")
            button.OnClick.AddListener(() => events.Enabled = false);
        // Only the drag case needs movement: 40 pixels is past the threshold of 10.
        world.Press(Middle, when == "begin drag" ? Middle + new Vector2(40, 0) : null);

        Assert.False(events.Enabled);
        // Each start must have its matching end. A surplus start would leave an element hovered,
        // pressed or dragged, and a surplus end would mean it was told twice.
        Assert.Equal(journal.Count(e => e.EndsWith(" enter")), journal.Count(e => e.EndsWith(" exit")));
        Assert.Equal(journal.Count(e => e.EndsWith(" down")), journal.Count(e => e.EndsWith(" up")));
        Assert.Equal(journal.Count(e => e.EndsWith(" begin drag")), journal.Count(e => e.EndsWith(" end drag")));
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);

        // Switched on again it starts afresh: a plain click clicks once.
        button.SceneObject.GetComponent<SwitchOff>()!.When = "";
        // This drops the listener that switches the system off in the click case. The new one
        // writes a different word, so clicks from before the restart are not counted.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks.Add("again"));
        events.Enabled = true;
        world.Press(Middle);
        Assert.Equal(1, clicks.Count(c => c == "again"));
    }

    /// <summary>
    /// Disables the event system from within the handler named by When, in the middle of a
    /// dispatch.
    /// </summary>
    private sealed class SwitchOff : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler
    {
        public string When { get; set; } = "";

        public void OnPointerDown(PointerEventData eventData) => Off(eventData, "down");

        public void OnBeginDrag(PointerEventData eventData) => Off(eventData, "begin drag");

        public void OnDrag(PointerEventData eventData)
        {
        }

        private void Off(PointerEventData eventData, string now)
        {
            // The system to disable is taken from the event, so it is the one that is dispatching.
            if (When == now)
                eventData.EventSystem!.Enabled = false;
        }
    }

    [Fact]
    public void EnterExitAndDragReachTheirHandlersInOrder()
    {
        var canvas = world.Canvas();
        var outer = UiWorld.Image("Outer", canvas, Vector2.Zero, new Vector2(400, 400));
        var inner = UiWorld.Image("Inner", outer, Vector2.Zero, new Vector2(100, 100));
        var journal = new List<string>();
        // Both components write to one list, which records the order of events across the two
        // objects.
        outer.SceneObject.AddComponent<PointerJournal>().Journal = journal;
        inner.SceneObject.AddComponent<PointerJournal>().Journal = journal;

        world.Input.MouseMove(Middle + new Vector2(150, 0));   // over the outer only
        world.Host.Step();
        // Inner is a child of Outer, so moving onto it enters Inner without leaving Outer.
        world.Input.MouseMove(Middle);                          // over the inner, still inside the outer
        world.Host.Step();
        world.Input.MouseDown();
        world.Host.Step();
        // A move of 30 pixels passes the drag threshold but stays on Inner, which reaches 50 from
        // the centre.
        world.Input.MouseMove(Middle + new Vector2(30, 0));
        world.Host.Step();
        world.Input.MouseUp();
        world.Host.Step();
        world.Input.MouseMove(new Vector2(10, 10));
        world.Host.Step();
        // Presses and drags go to Inner alone, although Outer has the same handlers. The release
        // comes before the end of the drag, and leaving both runs from the child outwards.
        Assert.Equal([
            "Outer enter", "Inner enter", "Inner down", "Inner begin drag", "Inner drag 30", "Inner up", "Inner end drag",
            "Inner exit", "Outer exit",
        ], journal);
    }

    [Fact]
    public void SelectedObjectIsSetByPressesAndByCode()
    {
        var canvas = world.Canvas();
        var (button, _) = UiWorld.Button("Button", canvas, Vector2.Zero, new Vector2(200, 200));
        var events = EventSystem.Current!;
        world.Press(Middle);
        Assert.Equal(button.SceneObject, events.SelectedObject);
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
        // Nothing lies at this point, and a press on nothing clears the selection.
        world.Press(new Vector2(50, 50));
        Assert.Null(events.SelectedObject);
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
        // Selecting from code changes the button's state at once, without a step.
        events.SetSelectedObject(button.SceneObject);
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
    }

    [Fact]
    public void AMaskedOutPartOfAnElementIsNotHit()
    {
        var canvas = world.Canvas();
        var window = UiWorld.Rect("Window", canvas, Vector2.Zero, new Vector2(200, 200));
        window.SceneObject.AddComponent<RectMask>();
        // The button is 1000 wide but its window shows 200. A point 300 from the centre is on the
        // button yet outside the window, and one at 50 is within both.
        var (_, clicks) = UiWorld.Button("Wide", window, Vector2.Zero, new Vector2(1000, 100));
        world.Press(Middle + new Vector2(300, 0));
        Assert.Empty(clicks);
        world.Press(Middle + new Vector2(50, 0));
        Assert.Single(clicks);
    }
}

/// <summary>
/// Writes one line per pointer event, made of the object's name and the kind of event, so that a
/// test can compare whole sequences.
/// </summary>
public sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Replace this with a common list to get one sequence out of several objects.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name} enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name} exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name} down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name} up");

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name} begin drag");

    /// <summary>
    /// The horizontal movement is rounded to a whole number, so that the entry can be compared as
    /// text.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name} drag {eventData.Delta.X:0}");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name} end drag");
}
