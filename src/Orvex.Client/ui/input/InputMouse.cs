using System.Numerics;
using Platform;

/// <summary>The mouse back-end: the left button is the one touch (finger 0); the wheel zooms in the sense of a pinch.</summary>
public sealed class InputMouse : Orvex.Input.InputBase
{
    public bool pressed;
    public Vector2 lastPosition;

    public override bool Touch(out Vector2 position, out Vector2 deltaPosition, out int fingerId)
    {
        fingerId = 0;
        if (!InputState.GetButton(0))
        {
            position = deltaPosition = Vector2.Zero;
            pressed = false;
            return false;
        }
        position = InputState.PointerPosition;
        if (pressed)
        {
            deltaPosition = position - lastPosition;
        }
        else
        {
            pressed = true;
            deltaPosition = Vector2.Zero;
        }
        lastPosition = position;
        return true;
    }

    public override bool TouchZoom(out float rate)
    {
        float wheel = InputState.Wheel.Y;
        // Forward (positive) is like fingers moving apart: a rate below 1.
        if (wheel < 0f)
        {
            rate = 1f / 0.9f;
            return true;
        }
        if (wheel > 0f)
        {
            rate = 0.9f;
            return true;
        }
        rate = 0f;
        return false;
    }
}
