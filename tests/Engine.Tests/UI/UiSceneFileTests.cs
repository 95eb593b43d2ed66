/*
 * Loads user interfaces from scene files rather than building them in code, and checks that the
 * values in the file reach the components. The first test writes a small menu into a temporary
 * content directory, measures its button on the screen and clicks it to reach a method named in
 * the file. The second loads the showcase scene and only checks that an event system and at least
 * one label exist.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class UiSceneFileTests
{
    [Fact]
    public void ACanvasWithAButtonLoadsFromAFileAndClicksIntoItsEventList()
    {
        using var world = new TestWorld();
        // The temporary world has its own content directory, so the panel sprite and the fonts
        // must be copied there before the scene is loaded.
        foreach (var file in new[] { "sprites/panel.png", "sprites/panel.json", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(world.Content, file))!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", file), Path.Combine(world.Content, file));
        }
        // Anchors and pivot of [1, 0] tie the button's lower right corner to the canvas's, 40
        // units in from each edge. Its OnClick entry finds its receiver by object name, component
        // type and method name, and passes 5, which is the number checked at the end.
        world.WriteScene("Menu", """
        {
          "objects": [
            { "name": "EventSystem", "components": [{ "type": "EventSystem", "PixelDragThreshold": 8 }] },
            { "name": "Target", "components": [{ "type": "Engine.Tests.Piece" }] },
            {
              "name": "UI",
              "children": [
                {
                  "name": "Canvas",
                  "transform": { "type": "RectTransform" },
                  "components": [
                    { "type": "Canvas", "SortingOrder": 3 },
                    { "type": "CanvasScaler", "MatchWidthOrHeight": 1 },
                    { "type": "GraphicRaycaster" }
                  ],
                  "children": [
                    {
                      "name": "Play",
                      "transform": { "type": "RectTransform", "AnchorMin": [1, 0], "AnchorMax": [1, 0], "Pivot": [1, 0], "AnchoredPosition": [-40, 40], "SizeDelta": [300, 120] },
                      "components": [
                        { "type": "Image", "Sprite": { "asset": "sprites/panel" }, "Type": "Sliced", "Color": "#3366CCFF" },
                        { "type": "Button", "Colors": { "PressedColor": [0.5, 0.5, 0.5] },
                          "OnClick": [{ "target": "Target", "component": "Engine.Tests.Piece", "method": "Add", "arg": 5 }] }
                      ],
                      "children": [
                        {
                          "name": "Text",
                          "transform": { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                          "components": [{ "type": "Label", "Text": "Play", "Alignment": "MiddleCenter", "EnableAutoSizing": true, "FontSizeMax": 60 }]
                        }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """);
        // The height of 720 gives a canvas scale of 2/3, so the 40-unit margins become about 26.67
        // pixels and the 300 x 120 button becomes 200 x 80. Its right edge therefore lies at about
        // 1253.33.
        Screen.SetHeadlessSize(1280, 720);
        world.Host.LoadScene("Menu");
        var play = SceneObject.Find("UI/Canvas/Play")!;
        var rt = (RectTransform)play.Transform;
        var bounds = rt.ScreenBounds();
        Assert.Equal(1280 - 40 * 2f / 3f, bounds.XMax, 0.01f);
        Assert.Equal(40 * 2f / 3f, bounds.YMin, 0.01f);
        Assert.Equal(new Vector2(200, 80), bounds.Size, (a, b) => Vector2.Distance(a, b) < 0.01f);
        Assert.Equal(0.5f, play.GetComponent<Button>()!.Colors.PressedColor.R);
        Assert.Equal(8, EventSystem.Current!.PixelDragThreshold);
        Assert.Equal(3, play.GetComponentInParent<Canvas>()!.SortingOrder);
        // Auto-sizing may go up to 60, and the short text has room for that in the button, so the
        // result is the maximum itself.
        Assert.Equal(60f, play.GetComponentInChildren<Label>()!.FontSizeResult);

        // The click is only injected here; the frames stepped next let the event system turn it
        // into the OnClick call.
        world.Host.Input.Click(rt.ScreenBounds().Center);
        world.Host.Step(2);
        Assert.Equal(5, SceneObject.Find("Target")!.GetComponent<Piece>()!.Received);
    }

    [Fact]
    public void TheShowcaseSceneLoadsHeadless()
    {
        using var host = new HeadlessHost();
        host.LoadScene("UiShowcase");
        host.Step(3);
        Assert.NotNull(EventSystem.Current);
        Assert.NotEmpty(Scenes.FindObjectsOfType<Label>());
    }
}
