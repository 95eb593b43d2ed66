using System.Numerics;

namespace Engine;

/// <summary>
/// One pointer (the mouse, or a finger) as the event system tracks it, handed to the handlers. Positions are
/// screen pixels from the bottom-left corner. Code that hit-tests by itself makes one, sets
/// <see cref="Position"/> and passes it to <see cref="GraphicRaycaster.Raycast"/>.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer id of the mouse; fingers use their finger id.</summary>
    public const int MousePointerId = -1;

    internal readonly List<SceneObject> hovered = new();

    public PointerEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    public int PointerId { get; set; } = MousePointerId;

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The object that took the press (the first with a press or click handler at or above the hit).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object the pointer is over, for enter and exit.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that drags with this pointer.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>A release now would click; a drag past the threshold clears it.</summary>
    public bool EligibleForClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is over now, innermost first.</summary>
    public IReadOnlyList<SceneObject> Hovered => hovered;

    /// <summary>Whether the pointer has moved since the last frame.</summary>
    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
}
