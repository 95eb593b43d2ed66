using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Places its rectangle at a fraction of a label's box (or of the printed text) plus an offset. Main thread.</summary>
public class UITextAdaptiveRect : Behaviour
{
    public Label? text;

    /// <summary>Fractions of the text's rectangle.</summary>
    public Vector2 rectPos;

    /// <summary>Canvas units.</summary>
    public Vector2 offset;

    public bool adaptToText;
    public bool updateToPosition;
    public RectTransform? rectTrans;

    protected override void OnEnable()
    {
        text ??= GetComponent<Label>();
        rectTrans ??= Transform as RectTransform;
        Place();
    }

    protected override void Update()
    {
        if (updateToPosition)
            Place();
    }

    private void Place()
    {
        if (text is null || rectTrans is null)
            return;
        var pos = adaptToText ? UITransformUtility.adaptRectPosToText(text, rectPos) : rectPos;
        rectTrans.AnchoredPosition = UITransformUtility.SampleRectPos(text.RectTransform.Rect, pos) + offset;
    }
}
