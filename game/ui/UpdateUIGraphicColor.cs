using Engine;

namespace Game.UI;

/// <summary>Keeps a graphic opaque white every frame, against animations that tint it. Main thread.</summary>
public class UpdateUIGraphicColor : Behaviour
{
    public Graphic? UIGraphic;

    protected override void Update()
    {
        if (UIGraphic is not null)
            UIGraphic.Color = Color.White;
    }
}
