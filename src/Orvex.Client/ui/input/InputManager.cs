using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Input;

/// <summary>
/// Turns the back-end's touch of each frame into gesture events: a touch that begins over UI (only its
/// begin and end are reported), or a world touch with its begin, finger change, moves, long press,
/// click and end; and a zoom rate from a pinch or the wheel. Polled once a frame by the host through
/// <see cref="LateUpdate"/>; times are the unscaled real-time clock, which pauses do not stop.
/// </summary>
public class InputManager
{
    /// <summary>Shared by every manager and refilled by every UI hit test: the frame step runs on the main thread only.</summary>
    public static readonly List<UIHit> RaycastResults = [];

    // The pointer event of the UI test, made once per event system.
    private static UIPointerEventData? s_PointerEvent;

    public Action<Vector2>? OnTouchUI;
    public Action<Vector2>? OnTouchUIEnd;
    public Action<Vector2>? OnTouchBegin;
    public Action<Vector2>? OnTouchChanged;
    public Action<Vector2, Vector2, Vector2>? OnTouchMove;
    public Action<Vector2, bool, bool>? OnTouchEnd;
    public Action<Vector2>? OnTouchClick;
    public Action<Vector2, float>? OnPreTouchLong;
    public Action<Vector2>? OnTouchLong;
    public Action<float>? OnZoom;

    private readonly InputBase input;
    private Vector2 beginTouchPosition, lastTouchPosition, lastTouchUIPosition;
    private int fingerId = -1;
    private bool isTouch, isTouchUI, isLongTouch, isMoveTouch;
    // The first touch after construction skips the UI test.
    private bool isForceTouch = true;
    private float beginTouchTime;

    public InputManager()
    {
        input = App.IsMobilePlatform ? new InputTouch() : new InputMouse();
    }

    /// <summary>Seconds an unmoved touch is held before the long press fires (strictly longer).</summary>
    public float LongTouchTime { get; set; } = 0.7f;

    /// <summary>A release within this many seconds (strictly less) of an unmoved touch is a click.</summary>
    public float ClickTouchTime { get; set; } = 0.5f;

    /// <summary>Pixels from the begin position at which a touch counts as moved.</summary>
    public float MinMoveDistance { get; set; } = 20f;

    /// <summary>While set, the frame step does nothing at all: states freeze and no event is raised.</summary>
    public bool IsAnimation { get; set; }

    public bool IsPause { get; set; }

    public Vector2 MousePosition => InputState.PointerPosition;

    /// <summary>Clears the state and drops every subscriber; thresholds and positions stay.</summary>
    public void Initialize()
    {
        IsAnimation = false;
        IsPause = false;
        isForceTouch = isTouch = isTouchUI = isLongTouch = isMoveTouch = false;
        OnTouchUI = OnTouchUIEnd = OnTouchBegin = OnTouchChanged = OnTouchClick = OnTouchLong = null;
        OnTouchMove = null;
        OnTouchEnd = null;
        OnPreTouchLong = null;
        OnZoom = null;
        fingerId = -1;
    }

    /// <summary>Drops the touch in progress without an end event.</summary>
    public void Reset()
    {
        isForceTouch = isTouch = isTouchUI = isLongTouch = isMoveTouch = false;
        fingerId = -1;
    }

    /// <summary>As <see cref="Reset"/>, and a finger still down becomes a new world touch next frame, even over UI.</summary>
    public void ResetForce()
    {
        Reset();
        isForceTouch = true;
    }

    /// <summary>Whether a UI hit target lies under <paramref name="screenPos"/>; false without an event system.</summary>
    public static bool IsPointerOverUIObject(Vector2 screenPos)
    {
        var system = UIEventSystem.Current;
        if (system is null) return false;
        var data = s_PointerEvent;
        if (data is null || !ReferenceEquals(data.EventSystem, system)) s_PointerEvent = data = new UIPointerEventData(system);
        data.Reset();
        data.Position = screenPos;
        system.RaycastAll(data, RaycastResults);
        return RaycastResults.Count > 0;
    }

    public void LateUpdate()
    {
        if (IsAnimation || IsPause) return;
        float now = Timing.UnscaledTime;
        if (input.Touch(out var position, out var delta, out int finger))
        {
            if (isTouchUI)
            {
                lastTouchUIPosition = position;
            }
            else if (isTouch && finger != fingerId)
            {
                // Another finger takes over: it can no longer be a click or a long press.
                fingerId = finger;
                isLongTouch = false;
                isMoveTouch = true;
                beginTouchPosition = lastTouchPosition = position;
                Fire(OnTouchChanged, position);
            }
            else if (isTouch)
            {
                if (!isLongTouch && !isMoveTouch)
                {
                    float held = now - beginTouchTime;
                    if (held > LongTouchTime)
                    {
                        isLongTouch = true;
                        Fire(OnTouchLong, beginTouchPosition);
                    }
                    else
                    {
                        Fire(OnPreTouchLong, beginTouchPosition, held);
                    }
                }
                if (!isMoveTouch)
                {
                    // Until the first move the last position is the begin position: the threshold counts from there.
                    if (Vector2.Distance(lastTouchPosition, position) >= MinMoveDistance)
                    {
                        isMoveTouch = true;
                        Fire(OnTouchMove, position, delta, lastTouchPosition);
                        lastTouchPosition = position;
                    }
                }
                else if (position != lastTouchPosition)
                {
                    Fire(OnTouchMove, position, delta, lastTouchPosition);
                    lastTouchPosition = position;
                }
            }
            else if (isForceTouch || !IsPointerOverUIObject(position))
            {
                isTouch = true;
                fingerId = finger;
                isLongTouch = isMoveTouch = isForceTouch = false;
                beginTouchTime = now;
                beginTouchPosition = lastTouchPosition = position;
                Fire(OnTouchBegin, position);
            }
            else
            {
                isTouchUI = true;
                lastTouchUIPosition = position;
                Fire(OnTouchUI, position);
            }
        }
        else
        {
            if (isTouchUI)
            {
                Fire(OnTouchUIEnd, lastTouchUIPosition);
            }
            else if (isTouch)
            {
                if (!isMoveTouch && now - beginTouchTime < ClickTouchTime) Fire(OnTouchClick, lastTouchPosition);
                Fire(OnTouchEnd, lastTouchPosition, isMoveTouch, isLongTouch);
            }
            isForceTouch = isTouch = isTouchUI = isLongTouch = isMoveTouch = false;
            fingerId = -1;
        }
        if (input.TouchZoom(out float rate)) Fire(OnZoom, rate);
    }

    // A failing subscriber ends this raise (later subscribers miss it) but never the frame step.
    private static void Fire<T>(Action<T>? callback, T arg)
    {
        if (callback is null) return;
        try
        {
            callback(arg);
        }
        catch (Exception e)
        {
            PlatformLog.Error(string.Format("Action`1 {0} is error : {1}", callback.GetType(), e));
        }
    }

    private static void Fire<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        if (callback is null) return;
        try
        {
            callback(arg1, arg2);
        }
        catch (Exception e)
        {
            PlatformLog.Error(string.Format("Action`2 {0} is error : {1}", callback.GetType(), e));
        }
    }

    private static void Fire<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3)
    {
        if (callback is null) return;
        try
        {
            callback(arg1, arg2, arg3);
        }
        catch (Exception e)
        {
            PlatformLog.Error(string.Format("Action`3 {0} is error : {1}", callback.GetType(), e));
        }
    }
}
