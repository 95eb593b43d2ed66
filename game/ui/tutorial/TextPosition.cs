/*
 * Moves the container of the hint text to the TextAnchor that serves a gesture. Awake collects the
 * anchors from its direct children once, so anchors added later are not seen. SetTextPosition
 * searches them in child order and passes the chosen anchor's alignment to SetAlignment; for the
 * gesture none it parks the container at HiddenPosition instead.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>Places the tutorial hint text at the anchor of the current gesture, with its alignment. Main thread; lives with the overlay.</summary>
public class TextPosition : Behaviour
{
    /// <summary>Where the text goes while no gesture is hinted: far below the screen.</summary>
    public static readonly Vector3 HiddenPosition = new(0f, -1000f, 0f);

    public Label? tmpText;
    public Transform? containerTransform;
    public TextAnchor[] textAnchors = [];
    public Transform? textTransform;
    public RectTransform? textRectTransform;

    protected override void Awake()
    {
        containerTransform ??= Transform;
        // The container's rectangle, not the label's, so SetAlignment moves the container's pivot.
        textRectTransform = containerTransform as RectTransform;
        textTransform = tmpText?.Transform;
        var anchors = new List<TextAnchor>();
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<TextAnchor>() is { } anchor)
                anchors.Add(anchor);
        textAnchors = anchors.ToArray();
    }

    public void SetTextPosition(TutorialUI.GestureType gesture)
    {
        if (containerTransform is null)
            return;
        if (gesture == TutorialUI.GestureType.none)
        {
            containerTransform.Position = HiddenPosition;
            return;
        }
        // With no matching anchor and no default one, the container stays where it is.
        var target = containerTransform.Position;
        foreach (var anchor in textAnchors)
        {
            // An anchor of type none is the default: it is taken for now and the search goes on,
            // so a matching anchor later in child order replaces it.
            if (anchor.type == TutorialUI.GestureType.none)
            {
                target = anchor.Transform.Position;
                SetAlignment(anchor.horizontalAlignment);
                continue;
            }
            var morph = gesture is TutorialUI.GestureType.selectStar or TutorialUI.GestureType.selectCube or TutorialUI.GestureType.selectMolecule;
            // The three morph gestures share the selectCube anchor: with children none and
            // selectCube, a selectStar hint ends at selectCube. The first match wins.
            if (morph && anchor.type == TutorialUI.GestureType.selectCube || anchor.type == gesture)
            {
                target = anchor.Transform.Position;
                SetAlignment(anchor.horizontalAlignment);
                break;
            }
        }
        if (containerTransform.Position != target)
            containerTransform.Position = target;
    }

    public void SetAlignment(TextAnchor.HorizontalAlignment alignment)
    {
        // Undoes the left-edge pivot that an earlier Left alignment may have set.
        if (textRectTransform is not null && textRectTransform.Pivot != new Vector2(0.5f, 0.5f))
            textRectTransform.Pivot = new Vector2(0.5f, 0.5f);
        if (tmpText is null)
            return;
        switch (alignment)
        {
            case TextAnchor.HorizontalAlignment.Left:
                if (textRectTransform is not null)
                    textRectTransform.Pivot = new Vector2(0f, 0.5f);
                tmpText.Alignment = TextAlignment.MiddleLeft;
                break;
            case TextAnchor.HorizontalAlignment.Right:
                tmpText.Alignment = TextAlignment.MiddleRight;
                break;
            default:
                tmpText.Alignment = TextAlignment.MiddleCenter;
                break;
        }
    }
}
