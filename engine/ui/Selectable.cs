namespace Engine;

/// <summary>
/// The base of elements the player presses (buttons, scroll bars): interactable or not, and a visual state
/// (normal, highlighted while the pointer is over it, pressed, selected, disabled) shown on its target graphic
/// by a colour tint or a sprite swap. Subclasses may take over showing a state in <see cref="DoStateTransition"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;
    private SelectionState shown = SelectionState.Normal;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            Evaluate(instant: false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    /// <summary>The graphic the transition works on; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = new();

    public SpriteState SpriteState { get; set; } = new();

    /// <summary>The image of the target graphic, for sprite swaps.</summary>
    public Image? Image => TargetGraphic as Image;

    /// <summary>The state the element shows now.</summary>
    public SelectionState CurrentSelectionState => shown;

    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    /// <summary>Makes this element the current event system's selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelectedObject(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            eventData.EventSystem?.SetSelectedObject(SceneObject);
        pointerDown = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        Evaluate(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Evaluate(instant: false);
    }

    public virtual void OnSelect(EventSystem eventSystem)
    {
        hasSelection = true;
        Evaluate(instant: false);
    }

    public virtual void OnDeselect(EventSystem eventSystem)
    {
        hasSelection = false;
        Evaluate(instant: false);
    }

    /// <summary>Shows <paramref name="state"/> on the target graphic: its tint colour or its sprite; at once when <paramref name="instant"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                TargetGraphic?.CrossFadeColor(Colors.For(state) * Colors.ColorMultiplier, instant ? 0f : Colors.FadeDuration);
                break;
            case SelectableTransition.SpriteSwap:
                if (Image is { } image)
                    image.OverrideSprite = SpriteState.For(state);
                break;
        }
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        hasSelection = EventSystem.Current?.SelectedObject == SceneObject;
        Evaluate(instant: true, always: true);
    }

    protected override void OnDisable()
    {
        pointerInside = pointerDown = hasSelection = false;
        shown = SelectionState.Normal;
        // Leave the target as it looks without a transition.
        TargetGraphic?.CrossFadeColor(Color.White, 0f);
        if (Image is { } image)
            image.OverrideSprite = null;
    }

    private void Evaluate(bool instant, bool always = false)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : pointerDown ? SelectionState.Pressed
            : hasSelection ? SelectionState.Selected
            : pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (state == shown && !always)
            return;
        shown = state;
        if (IsActiveAndEnabled)
            DoStateTransition(state, instant);
    }
}
