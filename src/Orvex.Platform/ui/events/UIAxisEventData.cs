using System.Numerics;

namespace Platform.UI;

/// <summary>A move event (direction keys or a pad): the raw vector and the direction it is taken as.</summary>
public sealed class UIAxisEventData(UIEventSystem? eventSystem) : UIEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }

    public UIMoveDirection MoveDir { get; set; } = UIMoveDirection.None;
}
