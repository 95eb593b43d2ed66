using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>One pooled rising value text; parked off screen between uses. Main thread; lives with the HUD.</summary>
public class PopupText : Behaviour
{
    /// <summary>Where idle texts wait, far outside any canvas.</summary>
    public static readonly Vector2 ParkedPosition = new(-1000f, -1000f);

    public string Text = "";
    public Animator? animator;
    public Label? text;
    public PopupTextOverlayManager? popupTextOverlayManager;
    public RectTransform? rectTransform;

    public void Initialize()
    {
        rectTransform = Transform as RectTransform;
        text = GetComponentInChildren<Label>(true);
        animator = GetComponent<Animator>();
        popupTextOverlayManager = Transform.Parent?.GetComponent<PopupTextOverlayManager>();
        if (rectTransform is not null)
            rectTransform.AnchoredPosition = ParkedPosition;
    }

    public void SetText(string value)
    {
        Text = value;
        if (text is not null)
            text.Text = value;
    }

    public void Play(Vector2 screenPos)
    {
        if (rectTransform is not null)
            rectTransform.AnchoredPosition = screenPos;
        Transform.SetAsLastSibling();
        animator?.Play("ValueTextRisingAnim_UI", 0, 0f);
        // Scaled: a popup shown while paused stays until play resumes.
        Invoke(nameof(End), 1f);
    }

    public void End()
    {
        popupTextOverlayManager?.Release(this);
        if (rectTransform is not null)
            rectTransform.AnchoredPosition = ParkedPosition;
    }
}
