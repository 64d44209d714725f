using System.Collections;
using Platform;
using Platform.UI;

/// <summary>
/// Calls its script callback (with null event data) <see cref="LongPressStartTime"/> seconds of real time
/// after a press, then every <see cref="LongPressInterval"/> seconds (every frame at 0) until the release.
/// </summary>
public sealed class ScriptLongPressHandler : ScriptHandlerBase<ScriptLongPressHandler, UIEventData>, IPointerDownReceiver, IPointerUpReceiver
{
    public static float DefaultLongPressStartTime = 0.3f;
    public static float DefaultLongPressInterval = 0.05f;

    public float LongPressStartTime = DefaultLongPressStartTime;
    public float LongPressInterval = DefaultLongPressInterval;
    public bool isPress;

    public void OnPointerDown(UIPointerEventData eventData)
    {
        isPress = true;
        StartRoutine(LongPress());
    }

    public void OnPointerUp(UIPointerEventData eventData)
    {
        isPress = false;
        StopAllRoutines();
    }

    // A failing callback ends the routine (the routine runner logs it): no more calls until the next press.
    private IEnumerator LongPress()
    {
        yield return new WaitRealSeconds(LongPressStartTime);
        while (isPress)
        {
            Invoke(null);
            yield return LongPressInterval > 0f ? new WaitRealSeconds(LongPressInterval) : null;
        }
    }
}
