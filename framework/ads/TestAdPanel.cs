using System.Numerics;
using Engine;

namespace Framework.Ads;

/// <summary>
/// The test ad on screen: a full-screen panel reading "Test ad" that plays for <see cref="Duration"/> seconds
/// of real time. Its close button appears after <see cref="CloseAfter"/> seconds; closing before the end skips
/// the ad, closing after it counts as watched. Lives from <see cref="Open"/> until it closes; main thread.
/// </summary>
public sealed class TestAdPanel : Behaviour
{
    public const float Duration = 5f;

    public const float CloseAfter = 2f;

    private Action<bool>? closed;
    private Label? status;
    private Button? closeButton;
    private Label? closeCaption;

    private static TestAdPanel? current;

    /// <summary>The panel on screen, if any.</summary>
    public static TestAdPanel? Current => current.IsAlive() ? current : null;

    public string Placement { get; private set; } = "";

    /// <summary>Real seconds the ad has played.</summary>
    public float Elapsed { get; private set; }

    public bool CanClose => Elapsed >= CloseAfter;

    public bool WatchedToEnd => Elapsed >= Duration;

    public Button CloseButton => closeButton!;

    public static TestAdPanel Open(string placement, Action<bool> onClosed)
    {
        var canvas = OverlayBuilder.Canvas("TestAd", sortingOrder: 1000);
        canvas.SceneObject.KeepAcrossScenes();
        var root = canvas.Transform;
        OverlayBuilder.Cover("Background", root, new Color(0.05f, 0.05f, 0.08f));
        OverlayBuilder.Text("Title", root, "Test ad", 140f, new Vector2(0, 120), new Vector2(1400, 200));
        var panel = canvas.SceneObject.AddComponent<TestAdPanel>();
        panel.Placement = placement;
        panel.closed = onClosed;
        panel.status = OverlayBuilder.Text("Status", root, "", 44f, new Vector2(0, -40), new Vector2(1400, 80));
        panel.closeButton = OverlayBuilder.Button("Close", root, "Skip", new Vector2(760, 440), new Vector2(280, 110), panel.Close);
        panel.closeCaption = panel.closeButton.SceneObject.GetComponentInChildren<Label>();
        panel.closeButton.SceneObject.SetActive(false);
        panel.Refresh();
        current = panel;
        return panel;
    }

    /// <summary>Ends the ad: skipped before its end, watched after it. Does nothing before the button shows.</summary>
    public void Close()
    {
        if (!CanClose || closed is null)
            return;
        var report = closed;
        closed = null;
        if (current == this)
            current = null;
        SceneObject.Destroy(SceneObject);
        report(WatchedToEnd);
    }

    protected override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        var left = MathF.Max(0f, Duration - Elapsed);
        status!.Text = WatchedToEnd ? $"{Placement}: finished" : $"{Placement}: {MathF.Ceiling(left):0} s";
        if (CanClose && !closeButton!.SceneObject.ActiveSelf)
            closeButton.SceneObject.SetActive(true);
        closeCaption!.Text = WatchedToEnd ? "Close" : "Skip";
    }
}
