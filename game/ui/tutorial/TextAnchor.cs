using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>One place for the tutorial hint text, following a HUD element and serving one gesture. Main thread; lives with the overlay.</summary>
public class TextAnchor : Behaviour
{
    public enum HorizontalAlignment
    {
        Left = 0,
        Right = 1,
        Center = 2,
    }

    /// <summary>The gesture this place serves; scene files set it as "gestureType" because "type" names the component there.</summary>
    public TutorialUI.GestureType gestureType;
    public HorizontalAlignment horizontalAlignment = HorizontalAlignment.Center;
    public RectTransform? other;
    public RectTransform? self;
    public Vector2 lastPosition;
    public Vector2 newPosition;

    public TutorialUI.GestureType type => gestureType;

    protected override void Awake() => self ??= Transform as RectTransform;

    protected override void Update()
    {
        if (other is null || self is null)
            return;
        newPosition = self.GetRelativePositionOf(other);
        if (newPosition == lastPosition)
            return;
        self.AnchoredPosition = newPosition;
        lastPosition = newPosition;
    }
}
