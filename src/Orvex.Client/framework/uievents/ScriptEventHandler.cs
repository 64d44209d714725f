/*
 * Receives the UI events of one scene object and hands each, with that object and the event data,
 * to the callback field of the matching name, so a single component can serve scripts that listen
 * to several events. Register finds or adds the component, and the script then fills the fields it
 * needs. OnPointerDown and OnPointerUp also drive the LongPress routine, with isPress as the state
 * the three share.
 */
using System.Collections;
using Platform;
using Platform.UI;

/// <summary>
/// One component that forwards every kind of UI event to the script callback of the same name (null
/// callbacks are skipped), and synthesises a repeating long press as <see cref="ScriptLongPressHandler"/> does.
/// </summary>
public sealed class ScriptEventHandler : Behaviour,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver, IScrollReceiver,
    IUpdateSelectedReceiver, ISelectReceiver, IDeselectReceiver, IMoveReceiver, ISubmitReceiver, ICancelReceiver
{
    /// <summary>
    /// Both times are copied from the static defaults when the component is created, so changing a
    /// default later leaves existing components as they are.
    /// </summary>
    public float LongPressStartTime = ScriptLongPressHandler.DefaultLongPressStartTime;
    public float LongPressInterval = ScriptLongPressHandler.DefaultLongPressInterval;
    /// <summary>
    /// True from press to release. LongPress tests it before every call, so clearing it from
    /// outside also ends the repetition.
    /// </summary>
    public bool isPress;

    public ScriptEventHandlerDelegate<UIPointerEventData>? onBeginDrag;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onDrag;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onDrop;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onEndDrag;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onInitializePotentialDrag;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onPointerClick;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onPointerDown;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onPointerEnter;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onPointerExit;
    public ScriptEventHandlerDelegate<UIPointerEventData>? onPointerUp;

    public ScriptEventHandlerDelegate<UIEventData>? onCancel;
    public ScriptEventHandlerDelegate<UIEventData>? onDeselect;
    public ScriptEventHandlerDelegate<UIEventData>? onLongPress;
    /// <summary>
    /// Typed for base event data, though OnScroll hands it the pointer event data; a callback that
    /// needs pointer details has to cast.
    /// </summary>
    public ScriptEventHandlerDelegate<UIEventData>? onScroll;
    public ScriptEventHandlerDelegate<UIEventData>? onSelect;
    public ScriptEventHandlerDelegate<UIEventData>? onSubmit;
    public ScriptEventHandlerDelegate<UIEventData>? onUpdateSelected;

    public ScriptEventHandlerDelegate<UIAxisEventData>? onMove;

    /// <summary>The handler on the scene object of <paramref name="obj"/> (a scene object or a component), added when missing; null for anything else.</summary>
    public static ScriptEventHandler? Register(object? obj)
    {
        // Unlike ScriptHandlerBase.Register this sets no callback: a component already present
        // comes back with the fields other callers filled in.
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return null;
        return sceneObject.GetComponent<ScriptEventHandler>() ?? sceneObject.AddComponent<ScriptEventHandler>();
    }

    public void OnPointerDown(UIPointerEventData eventData)
    {
        isPress = true;
        // Started before the callback runs, so a callback that throws does not cost the object its
        // long press.
        StartRoutine(LongPress());
        onPointerDown?.Invoke(SceneObject, eventData);
    }

    public void OnPointerUp(UIPointerEventData eventData)
    {
        isPress = false;
        // Clearing isPress alone would not do: after a release at 0.1 s and a new press at 0.2 s,
        // the first routine would wake at 0.3 s, find isPress true again and repeat beside the
        // second.
        StopAllRoutines();
        onPointerUp?.Invoke(SceneObject, eventData);
    }

    private IEnumerator LongPress()
    {
        yield return new WaitRealSeconds(LongPressStartTime);
        while (isPress)
        {
            onLongPress?.Invoke(SceneObject, null!);
            // The interval is read anew each round; zero or less yields null, which waits one
            // frame. With the defaults of 0.3 and 0.05 the calls come about 0.3, 0.35 and 0.4 s
            // after the press.
            yield return LongPressInterval > 0f ? new WaitRealSeconds(LongPressInterval) : null;
        }
    }

    public void OnBeginDrag(UIPointerEventData eventData) => onBeginDrag?.Invoke(SceneObject, eventData);
    public void OnDrag(UIPointerEventData eventData) => onDrag?.Invoke(SceneObject, eventData);
    public void OnDrop(UIPointerEventData eventData) => onDrop?.Invoke(SceneObject, eventData);
    public void OnEndDrag(UIPointerEventData eventData) => onEndDrag?.Invoke(SceneObject, eventData);
    public void OnInitializePotentialDrag(UIPointerEventData eventData) => onInitializePotentialDrag?.Invoke(SceneObject, eventData);
    public void OnPointerClick(UIPointerEventData eventData) => onPointerClick?.Invoke(SceneObject, eventData);
    public void OnPointerEnter(UIPointerEventData eventData) => onPointerEnter?.Invoke(SceneObject, eventData);
    public void OnPointerExit(UIPointerEventData eventData) => onPointerExit?.Invoke(SceneObject, eventData);
    public void OnCancel(UIEventData eventData) => onCancel?.Invoke(SceneObject, eventData);
    public void OnDeselect(UIEventData eventData) => onDeselect?.Invoke(SceneObject, eventData);
    public void OnScroll(UIPointerEventData eventData) => onScroll?.Invoke(SceneObject, eventData);
    public void OnSelect(UIEventData eventData) => onSelect?.Invoke(SceneObject, eventData);
    public void OnSubmit(UIEventData eventData) => onSubmit?.Invoke(SceneObject, eventData);
    public void OnUpdateSelected(UIEventData eventData) => onUpdateSelected?.Invoke(SceneObject, eventData);
    public void OnMove(UIAxisEventData eventData) => onMove?.Invoke(SceneObject, eventData);
}
