using Engine;

namespace Game.UI;

/// <summary>The level's background image, tinted with the episode's colour. Main thread; lives with the HUD.</summary>
public class BackgroundColorChanger : Behaviour
{
    public Image? background;

    protected override void Awake() => background ??= GetComponent<Image>();

    public void SetColor(Color color)
    {
        if (background is not null)
            background.Color = color;
    }
}
