namespace Engine;

/// <summary>Sprites a sprite-swap transition shows per visual state; an empty one shows the image's own sprite.</summary>
[Serializable]
public sealed class SpriteState
{
    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? SelectedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    public Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedSprite,
        SelectionState.Pressed => PressedSprite,
        SelectionState.Selected => SelectedSprite,
        SelectionState.Disabled => DisabledSprite,
        _ => null,
    };
}
