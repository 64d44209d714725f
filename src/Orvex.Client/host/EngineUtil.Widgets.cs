/*
 * Starts and steers the countdown, drag, typing, keyboard and long-press widgets of a scene
 * object. The starting methods resolve the object and pass it to the widget class's own static Add
 * or SetText. The steering ones look up a widget already on the object and change nothing if it
 * has none, so they only matter after a start.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Timer = Orvex.Timer.Timer;

/// <summary>The script-facing entries of the behaviour widgets; each resolves the object's scene object and does nothing without one.</summary>
public static partial class EngineUtil
{
    public static void SetCountDown(this PlatformObject? obj, Timer? timer, float totalTime)
    {
        if (timer is null) return;
        UICountDown.Add(GetSceneObject(obj), timer, totalTime);
    }

    /// <summary>
    /// Gives null when the object resolves to no scene object, so callers must check the result
    /// before using it.
    /// </summary>
    public static UIDrag? SetUIDrag(this PlatformObject? obj, PlatformObject? dragParent, Camera? UICamera, Action? onBeginDrag, Action<Vector2>? onDrop, Action? onEndDrag) =>
        GetSceneObject(obj) is { } sceneObject ? UIDrag.Add(sceneObject, dragParent, UICamera, onBeginDrag, onDrop, onEndDrag) : null;

    public static void SetUIDragable(this PlatformObject? obj, bool enable)
    {
        if (Find<UIDrag>(obj) is { } drag) drag.Enable = enable;
    }

    public static void SetTextTyper(this PlatformObject? obj, string? text, Action? callback)
    {
        if (GetSceneObject(obj) is { } sceneObject) UITextTyper.SetText(sceneObject, text, callback);
    }

    public static void FinishTextTyper(this PlatformObject? obj) => Find<UITextTyper>(obj)?.FinishNow();

    public static void SetKeyboardFitter(this PlatformObject? obj) => UIKeyboardFitter.Add(GetSceneObject(obj));

    public static void SetLongPress(this PlatformObject? obj, Action? onTrigger) => UILongPress.Add(GetSceneObject(obj), onTrigger);

    public static void ResetLongPress(this PlatformObject? obj) => Find<UILongPress>(obj)?.StopTrigger();

}
