/*
 * Follows a native popup from Show to its listener, and checks the start-up helpers beside it.
 * Dialogs are either shown in the game and clicked with simulated input, or sent to a recording
 * bridge that notes the platform call. Answers are stored with the thread they arrived on, because
 * a button reported from another thread has to wait for MainThreadDispatcher before the listener
 * runs. The remaining tests cover the one-time start of persistent components, the permission
 * panel and the screen density.
 */
using System.Numerics;
using Engine;
using Framework;
using Framework.Native.Android.Popups;
using Game.Services;

namespace Game.Tests.Services;

public sealed class NativeBridgeTests : IDisposable
{
    private readonly GameWorld world = new();
    /// <summary>
    /// Taken while the test object is built; the comparisons rely on the test body running on that
    /// same thread.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly List<(int Button, int Thread)> answers = new();

    public void Dispose() => world.Dispose();

    private Popup Dialog()
    {
        var popup = new Popup("Rate us", "Do you like the game?", "Yes", "Later")
        {
            OnButton = b => answers.Add((b, Environment.CurrentManagedThreadId)),
        };
        return popup;
    }

    private void Press(string button, int times = 1)
    {
        var rect = (RectTransform)SceneObject.Find("Popup/Box/" + button)!.Transform;
        world.Host.Input.MouseMove(rect.ScreenBounds().Center);
        // The clicks follow each other without a step between them, so two of them reach the
        // dialog before it has had a frame to close.
        for (var i = 0; i < times; i++)
        {
            world.Host.Input.MouseDown();
            world.Host.Input.MouseUp();
        }
        world.Host.Step(2);
    }

    /// <summary>
    /// A double click on OK must give one answer and remove the dialog. The second dialog then adds
    /// its Cancel, so the final list holds exactly two entries, both from the main thread.
    /// </summary>
    [Fact]
    public void ADialogsTwoButtonsEachReachTheListenerOnceOnTheMainThread()
    {
        Dialog().Show();
        world.Host.Step();
        Assert.Equal("Do you like the game?", SceneObject.Find("Popup/Box/Text")!.GetComponent<Label>()!.Text);
        Press("OK", times: 2);
        world.Host.Step(3);
        Assert.Null(DialogPopupBridge.Current);
        Assert.Single(answers);

        Dialog().Show();
        world.Host.Step();
        Press("Cancel");

        Assert.Equal([(DialogPopupBridge.OkButton, mainThread), (DialogPopupBridge.CancelButton, mainThread)], answers);
    }

    [Fact]
    public void AButtonReportedOnThePlatformsThreadReachesTheListenerOnTheMainThread()
    {
        var popup = Dialog();
        var worker = new Thread(() => popup.Callback.OnButton(1));
        worker.Start();
        // Joining makes sure the callback has returned, so the empty list proves that the answer
        // was queued and not merely late; Drain then delivers it on the calling thread.
        worker.Join();
        Assert.Empty(answers);
        MainThreadDispatcher.Drain();
        Assert.Equal([(1, mainThread)], answers);
    }

    /// <summary>
    /// The number of button texts picks the platform method: two give the dialog, one gives the
    /// message popup.
    /// </summary>
    [Theory]
    [InlineData(true, "ShowDialogPopup|T|X|ok|cancel|PopupCallback")]
    [InlineData(false, "ShowMessagePopup|T|X|ok|PopupCallback")]
    public void ThePlatformGetsTheTextsInOrderWithTheCallbackLast(bool dialog, string call)
    {
        var bridge = new RecordingBridge();
        Popup.Bridge = bridge;
        (dialog ? new Popup("T", "X", "ok", "cancel") : new Popup("T", "X", "ok")).Show();
        Assert.Equal(call, bridge.Calls.Single());
    }

    [Fact]
    public void APopupThatCannotBeShownIsAWarning()
    {
        Popup.Bridge = new RecordingBridge { Fails = true };
        using var log = Log.Capture();
        // The bridge throws here, and Show must turn that into a logged warning; an exception that
        // got out would fail the test.
        NativePopup.Show("T", "X", "ok");
        Assert.True(log.Contains("no popup class here", LogLevel.Warning));
    }

    [Fact]
    public void DelayStartStartsThePersistentComponentsOnlyTheFirstTime()
    {
        var started = 0;
        // Each pass plays one scene load with a fresh DelayStart. The first activates the object
        // and raises the event; the second does neither, because the request is remembered beyond
        // the single component.
        for (var load = 0; load < 2; load++)
        {
            var shown = new SceneObject("Shown");
            shown.SetActive(false);
            var delay = new SceneObject("DelayStart").AddComponent<DelayStart>();
            delay.uiElementsToEnableOnStart = [shown];
            delay.EventsToInvokeOnStart.AddListener(() => started++);
            world.Host.Step();
            Assert.Equal(load == 0, shown.ActiveSelf);
        }
        Assert.Equal(1, started);
        Assert.True(DelayStart.Requested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PermissionsAllGrantedAskNothingAndToastOnlyInDeveloperBuilds(bool developer)
    {
        AppInfo.IsDeveloperBuild = developer;
        var panelObject = new SceneObject("Permissions");
        var panel = panelObject.AddComponent<PermissionRationalePanel>();
        var called = 0;
        var delay = new SceneObject("DelayStart").AddComponent<DelayStart>();
        delay.panel = panel;
        delay.permissionsToRequest = ["android.permission.CAMERA", "android.permission.RECORD_AUDIO"];
        delay.callback = () => called++;
        world.Host.Step();
        panelObject.SetActive(false);
        delay.ShowPermissionRationale();
        panelObject.SetActive(true);
        world.Host.Step();
        Assert.True(panelObject.ActiveSelf);

        // Capturing begins right before the click, so only messages caused by the click count.
        using var log = Log.Capture();
        panel.OnButtonClick();
        Assert.False(panelObject.ActiveSelf);
        // With nothing left to grant, the click closes the panel without making a request or
        // running the callback; the developer flag decides only whether the message appears.
        Assert.Null(panel.LastRequest);
        Assert.Equal(0, called);
        Assert.Equal(developer, log.Contains("User already granted all these permissions: android.permission.CAMERA,android.permission.RECORD_AUDIO"));
    }

    [Fact]
    public void TheScreenDensityIsTheScreens()
    {
        Screen.SetHeadlessDpi(401f);
        Assert.Equal(401f, DeviceUtilities.GetScreenDPI());
    }

    /// <summary>
    /// Stands in for the platform side and flattens each call to one string, method name first, so
    /// that a single comparison covers the method, the texts and their order.
    /// </summary>
    private sealed class RecordingBridge : IPopupBridge
    {
        public List<string> Calls { get; } = new();

        public bool Fails { get; init; }

        public void CallStatic(string methodName, object[] args)
        {
            // Throws before anything is recorded, so a failing bridge leaves Calls empty.
            if (Fails)
                throw new InvalidOperationException("no popup class here");
            Calls.Add(methodName + "|" + string.Join("|", args.Select(a => a is PopupCallback ? "PopupCallback" : a)));
        }
    }
}
