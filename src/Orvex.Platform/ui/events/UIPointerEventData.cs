using System.Numerics;

namespace Platform.UI;

/// <summary>
/// One pointer (a finger, or the mouse) as the event system follows it from frame to frame: where it is,
/// what it entered, pressed and drags, and what lies under it. The event system keeps one per pointer and
/// reuses it for every event of that pointer. Positions are screen pixels, bottom-left origin.
/// </summary>
public sealed class UIPointerEventData(UIEventSystem? eventSystem) : UIEventData(eventSystem)
{
    /// <summary>The finger id of a touch; -1 for the mouse.</summary>
    public int PointerId { get; set; } = -1;

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public UIPointerButton Button { get; set; }

    /// <summary>The object the pointer is over (the topmost hit's object), once entered.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the press (and will receive the click).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when the press began, whether or not it takes presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives drag events for this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object that received the previous press of this pointer.</summary>
    public SceneObject? LastPress { get; set; }

    /// <summary>The topmost hit under the pointer this frame.</summary>
    public UIHit CurrentHit { get; set; }

    /// <summary>The topmost hit when the press began.</summary>
    public UIHit PressHit { get; set; }

    /// <summary>Press and release still make a click (false once a drag has begun).</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Drags begin only past the event system's threshold; a receiver may clear it on the potential-drag event.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>Wheel or scroll-gesture movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The objects the pointer is inside of, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public bool IsScrolling => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}
