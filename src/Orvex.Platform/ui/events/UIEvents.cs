namespace Platform.UI;

/// <summary>
/// Sending UI events: to the receivers of one object (<see cref="Execute{T}"/>), or to the first object up
/// the parent chain that has a receiver of the kind (<see cref="ExecuteHierarchy{T}"/>). Only live
/// receivers get events. A receiver that throws is logged and the others still get the event.
/// </summary>
public static class UIEvents
{
    public static readonly UIEventFunction<IPointerEnterReceiver> PointerEnter = static (h, e) => h.OnPointerEnter((UIPointerEventData)e);
    public static readonly UIEventFunction<IPointerExitReceiver> PointerExit = static (h, e) => h.OnPointerExit((UIPointerEventData)e);
    public static readonly UIEventFunction<IPointerDownReceiver> PointerDown = static (h, e) => h.OnPointerDown((UIPointerEventData)e);
    public static readonly UIEventFunction<IPointerUpReceiver> PointerUp = static (h, e) => h.OnPointerUp((UIPointerEventData)e);
    public static readonly UIEventFunction<IPointerClickReceiver> PointerClick = static (h, e) => h.OnPointerClick((UIPointerEventData)e);
    public static readonly UIEventFunction<IPotentialDragReceiver> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((UIPointerEventData)e);
    public static readonly UIEventFunction<IBeginDragReceiver> BeginDrag = static (h, e) => h.OnBeginDrag((UIPointerEventData)e);
    public static readonly UIEventFunction<IDragReceiver> Drag = static (h, e) => h.OnDrag((UIPointerEventData)e);
    public static readonly UIEventFunction<IEndDragReceiver> EndDrag = static (h, e) => h.OnEndDrag((UIPointerEventData)e);
    public static readonly UIEventFunction<IDropReceiver> Drop = static (h, e) => h.OnDrop((UIPointerEventData)e);
    public static readonly UIEventFunction<IScrollReceiver> Scroll = static (h, e) => h.OnScroll((UIPointerEventData)e);
    public static readonly UIEventFunction<IUpdateSelectedReceiver> UpdateSelected = static (h, e) => h.OnUpdateSelected((UIEventData)e);
    public static readonly UIEventFunction<ISelectReceiver> Select = static (h, e) => h.OnSelect((UIEventData)e);
    public static readonly UIEventFunction<IDeselectReceiver> Deselect = static (h, e) => h.OnDeselect((UIEventData)e);
    public static readonly UIEventFunction<IMoveReceiver> Move = static (h, e) => h.OnMove((UIAxisEventData)e);
    public static readonly UIEventFunction<ISubmitReceiver> Submit = static (h, e) => h.OnSubmit((UIEventData)e);
    public static readonly UIEventFunction<ICancelReceiver> Cancel = static (h, e) => h.OnCancel((UIEventData)e);

    /// <summary>Sends the event to every live receiver of <typeparamref name="T"/> on <paramref name="target"/>; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, UIEventData eventData, UIEventFunction<T> function) where T : class
    {
        if (!PlatformObject.Exists(target) || !target!.ActiveInHierarchy) return false;
        var components = target.m_Components;
        bool any = false;
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !IsLive(c)) continue;
            any = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that has a receiver; that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, UIEventData eventData, UIEventFunction<T> function) where T : class
    {
        var target = GetEventHandler<T>(root);
        if (target is not null) Execute(target, eventData, function);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with a live receiver of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class
    {
        if (!PlatformObject.Exists(root)) return null;
        for (var t = root!.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Whether the object has a live receiver of <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.m_Components;
        for (int i = 1; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static bool IsLive(SceneComponent c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;
}
