namespace Engine;

/// <summary>How a selectable element shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None = 0,

    /// <summary>The target graphic is tinted with the state's colour from <see cref="Selectable.Colors"/>.</summary>
    ColorTint = 1,

    /// <summary>The target image shows the state's sprite from <see cref="Selectable.SpriteState"/> (its own sprite when none is set).</summary>
    SpriteSwap = 2,
}
