/*
 * Builds a small UI in code, without loading a scene, and lets UiFrameMeter step it in two pointer
 * states. Rect makes and places each piece under its parent. The second measurement depends on the
 * first, as the pointer stays where it was put.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>A masked window of ten buttons with the pointer resting, then held, on one: time and bytes allocated per frame.</summary>
public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";

    public string Description => "UI event dispatch and draw walk, 10 buttons under a mask, pointer resting and held";

    public void Run(string[] args)
    {
        using var host = new HeadlessHost(loadBuildList: false);
        var canvasObject = new SceneObject("Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var window = Rect("Window", canvasObject.Transform, Vector2.Zero, new Vector2(600, 400));
        window.SceneObject.AddComponent<RectMask>();
        for (var i = 0; i < 10; i++)
        {
            // The buttons overlap, being 100 wide and 20 apart. Measured from the window's middle,
            // button 2 starts at -10 and button 3 at 10, so buttons 0 to 2 cover the middle;
            // button 9 ends at 230, inside the window's half width of 300.
            var button = Rect($"Button{i}", window, new Vector2(i * 20, 0), new Vector2(100, 100));
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
        }
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var meter = new UiFrameMeter(host);

        host.Input.MouseMove(middle);
        meter.Measure("pointer resting");
        // No release follows, so the press lasts through the warm-up and the measured frames.
        host.Input.MouseDown();
        meter.Measure("pointer held");
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt);
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
