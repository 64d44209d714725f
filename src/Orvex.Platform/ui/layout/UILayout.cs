namespace Platform.UI;

/// <summary>
/// The layout system: rectangles whose layout went stale are queued, and the queue is rebuilt once a
/// frame before canvases draw (and before the event system hit-tests). A rebuild walks the subtree of the
/// topmost layout group that the change touches: horizontal sizes up, widths down, vertical sizes up,
/// heights down. Size changes made by a rebuild never queue another one.
/// </summary>
public static class UILayout
{
    private static readonly List<UIRect> s_Queue = [];
    private static readonly List<UIRect> s_Running = [];
    internal static bool s_Rebuilding;

    /// <summary>Rectangles waiting for a rebuild.</summary>
    public static int PendingCount => s_Queue.Count;

    /// <summary>Queues the layout that <paramref name="rect"/> belongs to for the next rebuild.</summary>
    public static void MarkForRebuild(UIRect rect)
    {
        if (rect is null || rect.IsDestroyed) return;
        var root = rect;
        for (var p = rect.Parent as UIRect; p is not null && HasGroup(p); p = p.Parent as UIRect) root = p;
        if (ReferenceEquals(root, rect) && !rect.HasLayout) return;
        if (root.m_LayoutQueued) return;
        root.m_LayoutQueued = true;
        s_Queue.Add(root);
    }

    /// <summary>Rebuilds the layout of <paramref name="rect"/> and everything below it now.</summary>
    public static void RebuildNow(UIRect rect)
    {
        if (rect is null || rect.IsDestroyed || s_Rebuilding) return;
        Rebuild(rect);
    }

    /// <summary>Runs the queued rebuilds.</summary>
    public static void RunRebuilds()
    {
        if (s_Queue.Count == 0 || s_Rebuilding) return;
        s_Running.AddRange(s_Queue);
        s_Queue.Clear();
        foreach (var rect in s_Running)
        {
            rect.m_LayoutQueued = false;
            if (!rect.IsDestroyed && rect.SceneObject.ActiveInHierarchy) Rebuild(rect);
        }
        s_Running.Clear();
    }

    private static void Rebuild(UIRect root)
    {
        s_Rebuilding = true;
        try
        {
            Input(root, 0);
            Control(root, 0);
            Input(root, 1);
            Control(root, 1);
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
        finally
        {
            s_Rebuilding = false;
        }
    }

    private static bool HasGroup(UIRect rect)
    {
        if (!rect.HasLayout) return false;
        foreach (var c in rect.SceneObject.m_Components)
            if (c is IUILayoutController and not IUILayoutSelfController && Live(c)) return true;
        return false;
    }

    private static bool Live(SceneComponent c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.m_Destroyed;

    private static void Input(Transform t, int axis)
    {
        var obj = t.SceneObject;
        if (!obj.m_ActiveInHierarchy || t is not UIRect rect) return;
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) Input(children[i], axis);
        if (!rect.HasLayout) return;
        var components = obj.m_Components;
        for (int i = 1; i < components.Count; i++)
        {
            if (components[i] is not IUILayoutSource source || !Live(components[i])) continue;
            if (axis == 0) source.CalculateLayoutInputHorizontal();
            else source.CalculateLayoutInputVertical();
        }
    }

    private static void Control(Transform t, int axis)
    {
        var obj = t.SceneObject;
        if (!obj.m_ActiveInHierarchy || t is not UIRect rect) return;
        if (rect.HasLayout)
        {
            var components = obj.m_Components;
            // Fitters first: a group lays out its children inside the size its own fitter gave it.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 1; i < components.Count; i++)
                {
                    if (components[i] is not IUILayoutController controller || !Live(components[i])) continue;
                    if ((controller is IUILayoutSelfController) != (pass == 0)) continue;
                    if (axis == 0) controller.SetLayoutHorizontal();
                    else controller.SetLayoutVertical();
                }
            }
        }
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) Control(children[i], axis);
    }

    /// <summary>The minimum size of <paramref name="rect"/> along an axis (0 horizontal, 1 vertical).</summary>
    public static float GetMinSize(UIRect rect, int axis)
    {
        GetSizes(rect, axis, out float min, out _, out _);
        return min;
    }

    /// <summary>The preferred size along an axis, never below the minimum.</summary>
    public static float GetPreferredSize(UIRect rect, int axis)
    {
        GetSizes(rect, axis, out _, out float preferred, out _);
        return preferred;
    }

    /// <summary>The share of spare space the rectangle takes along an axis.</summary>
    public static float GetFlexibleSize(UIRect rect, int axis)
    {
        GetSizes(rect, axis, out _, out _, out float flexible);
        return flexible;
    }

    /// <summary>All three sizes along an axis in one walk over the object's sources; the preferred size is at least the minimum.</summary>
    public static void GetSizes(UIRect rect, int axis, out float min, out float preferred, out float flexible)
    {
        min = preferred = flexible = 0f;
        if (!rect.HasLayout) return;
        int minBest = int.MinValue, preferredBest = int.MinValue, flexibleBest = int.MinValue;
        var components = rect.SceneObject.m_Components;
        for (int i = 1; i < components.Count; i++)
        {
            if (components[i] is not IUILayoutSource source || !Live(components[i])) continue;
            int priority = source.LayoutPriority;
            Take(axis == 0 ? source.MinWidth : source.MinHeight, priority, ref min, ref minBest);
            Take(axis == 0 ? source.PreferredWidth : source.PreferredHeight, priority, ref preferred, ref preferredBest);
            Take(axis == 0 ? source.FlexibleWidth : source.FlexibleHeight, priority, ref flexible, ref flexibleBest);
        }
        preferred = MathF.Max(min, preferred);
    }

    private static void Take(float v, int priority, ref float value, ref int best)
    {
        if (v < 0f) return;
        if (priority > best)
        {
            best = priority;
            value = v;
        }
        else if (priority == best && v > value)
        {
            value = v;
        }
    }

    /// <summary>Whether a layout element on the object asks layout groups to leave it alone.</summary>
    public static bool IgnoresLayout(UIRect rect)
    {
        if (!rect.HasLayout) return false;
        foreach (var c in rect.SceneObject.m_Components)
            if (c is UILayoutElement { IgnoreLayout: true } e && e.IsActiveAndEnabled) return true;
        return false;
    }
}
