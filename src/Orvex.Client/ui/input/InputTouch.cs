using System.Numerics;
using Platform;

/// <summary>
/// The touch back-end: it follows one finger until it lifts, then takes the first one down; two fingers
/// give a zoom rate, the previous pinch distance over the current one.
/// </summary>
public sealed class InputTouch : Orvex.Input.InputBase
{
    public int touchId = -1;
    public float zoomDistance;

    public override bool Touch(out Vector2 position, out Vector2 deltaPosition, out int fingerId)
    {
        int count = InputState.TouchCount;
        if (count == 0)
        {
            position = deltaPosition = Vector2.Zero;
            fingerId = 0;
            touchId = -1;
            return false;
        }
        if (touchId != -1)
        {
            for (int i = 0; i < count; i++)
            {
                var touch = InputState.GetTouch(i);
                if (touch.FingerId != touchId) continue;
                position = touch.Position;
                deltaPosition = touch.DeltaPosition;
                fingerId = touch.FingerId;
                return true;
            }
        }
        var first = InputState.GetTouch(0);
        touchId = first.FingerId;
        position = first.Position;
        deltaPosition = first.DeltaPosition;
        fingerId = first.FingerId;
        return true;
    }

    public override bool TouchZoom(out float rate)
    {
        if (InputState.TouchCount < 2)
        {
            zoomDistance = 0f;
            rate = 0f;
            return false;
        }
        float distance = Vector2.Distance(InputState.GetTouch(0).Position, InputState.GetTouch(1).Position);
        rate = zoomDistance != 0f ? zoomDistance / distance : 1f;
        zoomDistance = distance;
        return true;
    }
}
