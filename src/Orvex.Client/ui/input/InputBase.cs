using System.Numerics;

namespace Orvex.Input;

/// <summary>Where the gesture manager reads the state of this frame: one touch (or the left mouse button) and a zoom rate.</summary>
public abstract class InputBase
{
    /// <summary>True while a touch is down; position and delta in screen pixels.</summary>
    public abstract bool Touch(out Vector2 position, out Vector2 deltaPosition, out int fingerId);

    /// <summary>True when a zoom rate is reported for this frame (below 1 zooms in).</summary>
    public abstract bool TouchZoom(out float rate);
}
