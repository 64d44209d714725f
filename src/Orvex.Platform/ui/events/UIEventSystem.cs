using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Turns pointer, touch and key input into UI events once a frame, in the pre-update phase. The live
/// event system enabled last is <see cref="Current"/>; there is no UI input without one.
/// <para>
/// Per pointer: the topmost hit decides what the pointer is over (enter and exit go to every object
/// between the old and the new one and their common parent); a press goes to the first object up from
/// the hit that takes presses, else to the first that takes clicks; a press on something draggable sends
/// the potential-drag event, and moving past <see cref="DragThreshold"/> pixels begins the drag, which
/// sends pointer-up to a pressed object that is not the dragged one and rules out the click; the release
/// sends pointer-up, then the click when the object that takes clicks under the release is the pressed
/// one and no drag began, else, during a drag, the drop to what lies under the pointer, and then ends the
/// drag. Touches are the pointers when there are any; otherwise the mouse is pointer -1 and also hovers
/// and scrolls. Keys: arrows move, Enter submits and Escape cancels, all sent to the selected object,
/// which also gets the update-selected event every frame.
/// </para>
/// </summary>
public sealed class UIEventSystem : Behaviour
{
    private const int c_MousePointer = -1;
    private static readonly List<UIEventSystem> s_Live = [];

    // Per-system state; a copy of the system gets fresh ones (ResetCopiedState).
    private Dictionary<int, UIPointerEventData> m_Pointers = [];
    private readonly List<int> m_Ended = [];
    private readonly List<UIHit> m_Hits = new(32);
    private readonly List<SceneObject> m_ExitScratch = [];
    private UIEventData m_BaseEvent;
    private UIAxisEventData m_AxisEvent;
    private SceneObject? m_Selected;
    private bool m_Selecting;
    private bool m_TouchMode;
    private UIMoveDirection m_RepeatDirection = UIMoveDirection.None;
    private float m_NextRepeat;

    /// <summary>The event system that processes input, or null.</summary>
    public static UIEventSystem? Current => s_Live.Count > 0 ? s_Live[^1] : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that still count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Delay before a held direction key repeats, then the delay between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    public float RepeatRate { get; set; } = 0.1f;

    /// <summary>Whether keyboard moves, submits and cancels are sent.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public SceneObject? Selected => PlatformObject.Exists(m_Selected) ? m_Selected : null;

    public UIEventSystem()
    {
        m_BaseEvent = new UIEventData(this);
        m_AxisEvent = new UIAxisEventData(this);
    }

    protected override void OnEnable()
    {
        s_Live.Remove(this);
        s_Live.Add(this);
        var phase = FrameLoop.GetPhase(typeof(FrameLoop.PreUpdate));
        if (phase is not null && phase.IndexOf(typeof(UIEventSystem)) < 0) phase.Runners.Add(new FrameRunner(typeof(UIEventSystem), RunCurrent));
    }

    protected override void OnDisable()
    {
        s_Live.Remove(this);
        foreach (var pointer in m_Pointers.Values) ReleasePointer(pointer, cancelled: true);
        m_Pointers.Clear();
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        m_Selected = null;
        m_Pointers = [];
        m_BaseEvent = new UIEventData(this);
        m_AxisEvent = new UIAxisEventData(this);
    }

    private static void RunCurrent() => Current?.Process();

    /// <summary>The state of a pointer this event system follows, or null.</summary>
    public UIPointerEventData? GetPointer(int pointerId) => m_Pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer (-1: the mouse; else a finger id) is over a UI hit.</summary>
    public bool IsPointerOverUI(int pointerId = c_MousePointer) =>
        m_Pointers.TryGetValue(pointerId, out var pointer) && pointer.CurrentHit.IsValid;

    /// <summary>Makes <paramref name="obj"/> the selected object (null clears), sending deselect and select.</summary>
    public void SetSelected(SceneObject? obj, UIEventData? eventData = null)
    {
        if (m_Selecting)
        {
            PlatformLog.Error($"The selection cannot change to \"{obj?.Name}\" while a select or deselect event is being sent.");
            return;
        }
        if (ReferenceEquals(obj, m_Selected) && PlatformObject.Exists(obj)) return;
        m_Selecting = true;
        try
        {
            var data = eventData ?? m_BaseEvent;
            var old = m_Selected;
            m_Selected = obj;
            if (PlatformObject.Exists(old)) UIEvents.Execute(old, data, UIEvents.Deselect);
            if (PlatformObject.Exists(obj)) UIEvents.Execute(obj, data, UIEvents.Select);
        }
        finally
        {
            m_Selecting = false;
        }
    }

    /// <summary>
    /// Every hit under the pointer's position, topmost first: visuals of the live canvases, then what the
    /// live hit testers (physics) report. The list is cleared first.
    /// </summary>
    public void RaycastAll(UIPointerEventData eventData, List<UIHit> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = UICanvas.Live;
        for (int i = 0; i < canvases.Count; i++) canvases[i].HitTest(eventData.Position, results);
        var testers = UIHitTester.Live;
        for (int i = 0; i < testers.Count; i++)
        {
            try { testers[i].HitTest(eventData, results); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        UIHitOrder.Sort(results);
    }

    /// <summary>One frame of UI input; the frame loop calls it for <see cref="Current"/>.</summary>
    public void Process()
    {
        UICanvas.PrepareAll();
        if (PlatformObject.Exists(m_Selected)) UIEvents.Execute(m_Selected, Reset(m_BaseEvent), UIEvents.UpdateSelected);
        else m_Selected = null;

        int touches = InputState.TouchCount;
        if (touches > 0 || m_TouchMode)
        {
            if (!m_TouchMode && m_Pointers.TryGetValue(c_MousePointer, out var mouse))
            {
                // The mouse hands over to the touches (a desktop mouse press also reports as a finger).
                ReleasePointer(mouse, cancelled: true);
                m_Pointers.Remove(c_MousePointer);
            }
            m_TouchMode = true;
            ProcessTouches(touches);
            if (InputState.Wheel != Vector2.Zero) Scroll(InputState.PointerPosition);
        }
        else
        {
            ProcessMouse();
        }
        if (SendNavigationEvents) ProcessKeys();
    }

    private static T Reset<T>(T data) where T : UIEventData
    {
        data.Reset();
        return data;
    }

    private UIPointerEventData Pointer(int id, Vector2 position, out bool created)
    {
        created = !m_Pointers.TryGetValue(id, out var data);
        if (created)
        {
            data = new UIPointerEventData(this) { PointerId = id, Position = position };
            m_Pointers[id] = data;
        }
        return data!;
    }

    private void ProcessTouches(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var touch = InputState.GetTouch(i);
            var pointer = Pointer(touch.FingerId, touch.Position, out bool created);
            pointer.Reset();
            pointer.Delta = created ? Vector2.Zero : touch.Position - pointer.Position;
            pointer.Position = touch.Position;
            pointer.Button = UIPointerButton.Left;
            pointer.ScrollDelta = Vector2.Zero;
            Hit(pointer);
            bool began = touch.Phase == TouchPhase.Began || (created && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary);
            bool ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (began)
            {
                Hover(pointer, pointer.CurrentHit.Target);
                Press(pointer);
            }
            if (!ended)
            {
                Hover(pointer, pointer.CurrentHit.Target);
                Move(pointer);
            }
            else
            {
                Release(pointer, cancelled: touch.Phase == TouchPhase.Canceled);
                Hover(pointer, null);
                m_Ended.Add(touch.FingerId);
            }
        }
        foreach (int id in m_Ended) m_Pointers.Remove(id);
        m_Ended.Clear();
        // Fingers that vanished without an end (the source stopped reporting them) are released too.
        if (count == 0)
        {
            foreach (var pointer in m_Pointers.Values) ReleasePointer(pointer, cancelled: true);
            m_Pointers.Clear();
            m_TouchMode = false;
        }
    }

    private void ProcessMouse()
    {
        var pointer = Pointer(c_MousePointer, InputState.PointerPosition, out bool created);
        pointer.Reset();
        var position = InputState.PointerPosition;
        pointer.Delta = created ? Vector2.Zero : position - pointer.Position;
        pointer.Position = position;
        pointer.Button = UIPointerButton.Left;
        pointer.ScrollDelta = Vector2.Zero;
        if (!InputState.PointerPresent)
        {
            Hover(pointer, null);
            if (pointer.PointerPress is not null || pointer.Dragging) Release(pointer, cancelled: true);
            return;
        }
        Hit(pointer);
        Hover(pointer, pointer.CurrentHit.Target);
        if (InputState.GetButtonDown(0)) Press(pointer);
        Move(pointer);
        if (InputState.GetButtonUp(0)) Release(pointer, cancelled: false);
        if (InputState.Wheel != Vector2.Zero) Scroll(position);
    }

    private void Scroll(Vector2 position)
    {
        var pointer = Pointer(c_MousePointer, position, out _);
        if (m_TouchMode)
        {
            pointer.Position = position;
            Hit(pointer);
        }
        pointer.Reset();
        pointer.ScrollDelta = InputState.Wheel;
        UIEvents.ExecuteHierarchy(pointer.CurrentHit.Target, pointer, UIEvents.Scroll);
    }

    private void Hit(UIPointerEventData pointer)
    {
        RaycastAll(pointer, m_Hits);
        pointer.CurrentHit = m_Hits.Count > 0 ? m_Hits[0] : default;
        m_Hits.Clear();
    }

    /// <summary>Sends exits and enters for the pointer moving over <paramref name="target"/> (null: over nothing).</summary>
    private void Hover(UIPointerEventData pointer, SceneObject? target)
    {
        if (!PlatformObject.Exists(target)) target = null;
        if (ReferenceEquals(pointer.PointerEnter, target) && (target is null || pointer.Hovered.Count > 0)) return;
        var hovered = pointer.Hovered;
        // Exits go to the objects the pointer was inside of that do not contain the new target.
        m_ExitScratch.Clear();
        for (int i = 0; i < hovered.Count; i++)
        {
            var obj = hovered[i];
            if (target is not null && PlatformObject.Exists(obj) && target.Transform.IsChildOf(obj.Transform)) continue;
            m_ExitScratch.Add(obj);
        }
        foreach (var obj in m_ExitScratch)
        {
            hovered.Remove(obj);
            if (PlatformObject.Exists(obj)) UIEvents.Execute(obj, pointer, UIEvents.PointerExit);
        }
        m_ExitScratch.Clear();
        pointer.PointerEnter = target;
        if (target is null) return;
        // Enters go to the target and its parents up to the first one the pointer was already inside.
        int insertAt = 0;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (hovered.Contains(obj)) break;
            hovered.Insert(insertAt++, obj);
            UIEvents.Execute(obj, pointer, UIEvents.PointerEnter);
        }
    }

    private void Press(UIPointerEventData pointer)
    {
        pointer.EligibleForClick = true;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PressHit = pointer.CurrentHit;
        var hit = pointer.CurrentHit.Target;

        // A press elsewhere than the selection clears it, unless what is pressed takes the selection.
        var selectable = UIEvents.GetEventHandler<ISelectReceiver>(hit);
        if (!ReferenceEquals(selectable, m_Selected)) SetSelected(selectable, pointer);

        var press = UIEvents.ExecuteHierarchy(hit, pointer, UIEvents.PointerDown) ?? UIEvents.GetEventHandler<IPointerClickReceiver>(hit);
        float now = Timing.UnscaledTime;
        if (press is not null && ReferenceEquals(press, pointer.LastPress) && now - pointer.ClickTime < MultiClickTime) pointer.ClickCount++;
        else pointer.ClickCount = 1;
        pointer.ClickTime = now;
        pointer.PointerPress = press;
        pointer.RawPointerPress = hit;
        pointer.PointerDrag = UIEvents.GetEventHandler<IDragReceiver>(hit);
        if (pointer.PointerDrag is not null) UIEvents.Execute(pointer.PointerDrag, pointer, UIEvents.InitializePotentialDrag);
    }

    private void Move(UIPointerEventData pointer)
    {
        var drag = pointer.PointerDrag;
        if (drag is null) return;
        if (!PlatformObject.Exists(drag))
        {
            pointer.PointerDrag = null;
            pointer.Dragging = false;
            return;
        }
        if (!pointer.Dragging)
        {
            float distance = Vector2.Distance(pointer.Position, pointer.PressPosition);
            if (pointer.UseDragThreshold && distance < DragThreshold) return;
            UIEvents.Execute(drag, pointer, UIEvents.BeginDrag);
            pointer.Dragging = true;
            // A drag is never a click; a pressed object that is not the dragged one hears the press end.
            pointer.EligibleForClick = false;
            if (pointer.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                UIEvents.Execute(press, pointer, UIEvents.PointerUp);
                pointer.PointerPress = null;
                pointer.RawPointerPress = null;
            }
        }
        if (pointer.Dragging && pointer.IsPointerMoving) UIEvents.Execute(drag, pointer, UIEvents.Drag);
    }

    private void Release(UIPointerEventData pointer, bool cancelled)
    {
        var hit = pointer.CurrentHit.Target;
        var press = pointer.PointerPress;
        if (press is not null) UIEvents.Execute(press, pointer, UIEvents.PointerUp);
        var clickTarget = UIEvents.GetEventHandler<IPointerClickReceiver>(hit);
        if (!cancelled && press is not null && ReferenceEquals(press, clickTarget) && pointer.EligibleForClick)
            UIEvents.Execute(press, pointer, UIEvents.PointerClick);
        else if (!cancelled && pointer.Dragging && pointer.PointerDrag is not null)
            UIEvents.ExecuteHierarchy(hit, pointer, UIEvents.Drop);
        if (pointer.Dragging && pointer.PointerDrag is not null) UIEvents.Execute(pointer.PointerDrag, pointer, UIEvents.EndDrag);
        if (press is not null) pointer.LastPress = press;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    private void ReleasePointer(UIPointerEventData pointer, bool cancelled)
    {
        Release(pointer, cancelled);
        Hover(pointer, null);
    }

    private void ProcessKeys()
    {
        var selected = Selected;
        if (selected is null) return;
        var direction = UIMoveDirection.None;
        if (InputState.GetKey(Key.Left)) direction = UIMoveDirection.Left;
        else if (InputState.GetKey(Key.Right)) direction = UIMoveDirection.Right;
        else if (InputState.GetKey(Key.Up)) direction = UIMoveDirection.Up;
        else if (InputState.GetKey(Key.Down)) direction = UIMoveDirection.Down;
        float now = Timing.UnscaledTime;
        if (direction == UIMoveDirection.None)
        {
            m_RepeatDirection = UIMoveDirection.None;
        }
        else if (direction != m_RepeatDirection || now >= m_NextRepeat)
        {
            m_NextRepeat = now + (direction != m_RepeatDirection ? RepeatDelay : RepeatRate);
            m_RepeatDirection = direction;
            var axis = Reset(m_AxisEvent);
            axis.MoveDir = direction;
            axis.MoveVector = direction switch
            {
                UIMoveDirection.Left => -Vector2.UnitX,
                UIMoveDirection.Right => Vector2.UnitX,
                UIMoveDirection.Up => Vector2.UnitY,
                _ => -Vector2.UnitY,
            };
            UIEvents.Execute(selected, axis, UIEvents.Move);
        }
        if (InputState.GetKeyDown(Key.Enter)) UIEvents.Execute(Selected, Reset(m_BaseEvent), UIEvents.Submit);
        if (InputState.GetKeyDown(Key.Escape)) UIEvents.Execute(Selected, Reset(m_BaseEvent), UIEvents.Cancel);
    }
}
