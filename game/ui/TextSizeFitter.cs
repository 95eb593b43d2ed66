/*
 * Polls the label texts each frame but lays them out again only after a change, because Fit forces
 * up to two layouts per label. PreviousStrings holds the texts of the last check, index by index
 * with Labels.
 */
using Engine;

namespace Game.UI;

/// <summary>
/// Gives a group of auto-sized labels one font size: the smallest that each of them needs. Refits whenever
/// one of the texts changes (a new language, a new value). Main thread.
/// </summary>
public class TextSizeFitter : Behaviour
{
    public Label[] Labels = [];
    public float MaxSize = 72f;
    public float MinSize = 16f;
    public string[] PreviousStrings = [];

    protected override void Start()
    {
        StoreTexts();
        Fit();
    }

    protected override void OnEnable() => Fit();

    protected override void Update()
    {
        if (!TextsChanged())
            return;
        StoreTexts();
        Fit();
    }

    public void Fit()
    {
        var smallest = MaxSize;
        foreach (var label in Labels)
        {
            if (label is null)
                continue;
            label.FontSizeMin = MinSize;
            // Lifts the cap left by the previous Fit; without this the group could shrink but
            // never grow again.
            label.FontSizeMax = MaxSize;
            label.EnableAutoSizing = true;
            label.ForceLayoutUpdate();
            smallest = MathF.Min(smallest, label.FontSizeResult);
        }
        foreach (var label in Labels)
        {
            if (label is null)
                continue;
            // Caps each label at the group's minimum: needs of 72, 40 and 55 bring all three to
            // 40.
            label.FontSizeMax = smallest;
            label.ForceLayoutUpdate();
        }
    }

    private bool TextsChanged()
    {
        // Differs before the first StoreTexts or after Labels gets another length, and guards the
        // indexing below.
        if (PreviousStrings.Length != Labels.Length)
            return true;
        for (var i = 0; i < Labels.Length; i++)
            if (Labels[i] is { } label && label.Text != PreviousStrings[i])
                return true;
        return false;
    }

    private void StoreTexts()
    {
        if (PreviousStrings.Length != Labels.Length)
            PreviousStrings = new string[Labels.Length];
        // A null label is stored as an empty text, keeping the indexes aligned.
        for (var i = 0; i < Labels.Length; i++)
            PreviousStrings[i] = Labels[i]?.Text ?? "";
    }
}
