using System.Collections;
using Platform;
using Platform.UI;

/// <summary>
/// Calls its trigger half a second after a press and then every 0.2 s while the press lasts; release,
/// leaving the object, a drag or a new press end the series, so only one series ever runs.
/// </summary>
public class UILongPress : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerExitReceiver, IBeginDragReceiver
{
    public static float s_PressTime = 0.5f;
    public static float s_TriggerTime = 0.2f;
    private static readonly WaitSeconds s_WaitPressSeconds = new(s_PressTime);
    private static readonly WaitSeconds s_WaitTriggerSeconds = new(s_TriggerTime);

    public Action? onTrigger;
    private Routine? m_Routine;

    public bool IsPressing => m_Routine is not null;

    public static void Add(SceneObject? obj, Action? onTrigger)
    {
        if (!PlatformObject.Exists(obj)) return;
        var press = EngineUtil.GetComponent<UILongPress>(obj);
        if (press is not null) press.onTrigger = onTrigger;
    }

    public void StopTrigger()
    {
        if (m_Routine is null) return;
        var routine = m_Routine;
        m_Routine = null;
        StopRoutine(routine);
    }

    public void OnPointerDown(UIPointerEventData eventData)
    {
        StopTrigger();
        m_Routine = StartRoutine(Press());
    }

    public void OnPointerUp(UIPointerEventData eventData) => StopTrigger();

    public void OnPointerExit(UIPointerEventData eventData) => StopTrigger();

    public void OnBeginDrag(UIPointerEventData eventData) => StopTrigger();

    protected override void OnDisable() => m_Routine = null;

    private IEnumerator Press()
    {
        yield return s_WaitPressSeconds;
        while (true)
        {
            onTrigger?.Invoke();
            yield return s_WaitTriggerSeconds;
        }
    }
}
