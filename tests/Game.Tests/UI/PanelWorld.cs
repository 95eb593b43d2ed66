using System.Numerics;
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// A headless screen with one overlay canvas (reference 1920x1080, matched to the width) built in code, for
/// panels and layout helpers. Frames are 1/60 s of real time.
/// </summary>
internal sealed class PanelWorld : IDisposable
{
    public PanelWorld(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(loadBuildList: false) { FrameSeconds = 1f / 60f };
        Screen.SetHeadlessSize(width, height);
        var o = new SceneObject("Canvas", new RectTransform());
        Canvas = o.AddComponent<Canvas>();
        Scaler = o.AddComponent<CanvasScaler>();
        Scaler.MatchWidthOrHeight = 0f;
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public static RectTransform Rect(string name, Component parent, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt);
        rt.SetParent(parent.Transform, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An 800x400 panel, anchored to the side it enters from, 960 or 540 canvas units in from that side.</summary>
    public UIElementAnimationController Panel(
        UIElementAnimationController.AnimationDirection from = UIElementAnimationController.AnimationDirection.left,
        UIElementAnimationController.State start = UIElementAnimationController.State.offScreen)
    {
        var (position, anchor) = from switch
        {
            UIElementAnimationController.AnimationDirection.right => (new Vector2(-960f, 0f), new Vector2(1f, 0.5f)),
            UIElementAnimationController.AnimationDirection.bottom => (new Vector2(0f, 540f), new Vector2(0.5f, 0f)),
            UIElementAnimationController.AnimationDirection.top => (new Vector2(0f, -540f), new Vector2(0.5f, 1f)),
            _ => (new Vector2(960f, 0f), new Vector2(0f, 0.5f)),
        };
        var rt = Rect("Panel", Canvas, position, new Vector2(800f, 400f), anchor);
        // Set up inactive, as a scene file would: the fields are in place before the component wakes.
        rt.SceneObject.SetActive(false);
        var panel = rt.SceneObject.AddComponent<UIElementAnimationController>();
        panel.startState = start;
        panel.slideInFrom = from;
        panel.slideOutTo = from;
        panel.slideInSound = SoundManager.SFXTarget.Unknown;
        rt.SceneObject.SetActive(true);
        return panel;
    }

    public void Dispose() => Host.Dispose();
}
