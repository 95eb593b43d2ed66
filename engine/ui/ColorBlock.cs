/*
 * Stores one tint per visual state and picks among them in For, which neither multiplies nor
 * fades, so whoever calls it must apply ColorMultiplier and FadeDuration.
 */
namespace Engine;

/// <summary>Tint colours per visual state, multiplied by <see cref="ColorMultiplier"/>; a state change fades over <see cref="FadeDuration"/> real seconds.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>
    /// Same grey as the pressed default; only the fourth component, 0.5, tells them apart.
    /// </summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>
    /// Graphic.CrossFadeColor applies a duration of zero or less at once.
    /// </summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>
    /// A state without its own arm gets NormalColor instead of throwing.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
