using Platform;
using Platform.UI;

/// <summary>
/// How the click-through components pick and reach the object under theirs. A click is only ever passed
/// downwards in hit order, and only so many times in a row, so that two such components, or one whose own
/// object lies under the pointer, cannot pass one click back and forth for ever.
/// </summary>
internal static class ClickPassing
{
    private const int c_MaxDepth = 16;
    private static int s_Depth;

    /// <summary>
    /// The index of the first hit from <paramref name="from"/> on that lies below <paramref name="self"/> (when
    /// it was hit) and is neither the clicked object nor <paramref name="self"/>; -1 when none.
    /// </summary>
    public static int NextBelow(List<UIHit> hits, SceneObject? current, SceneObject self, int from)
    {
        int start = from;
        for (int i = from; i < hits.Count; i++)
        {
            if (!ReferenceEquals(hits[i].Target, self)) continue;
            start = Math.Max(start, i + 1);
            break;
        }
        for (int i = start; i < hits.Count; i++)
        {
            var target = hits[i].Target;
            if (target is null || ReferenceEquals(target, current) || ReferenceEquals(target, self)) continue;
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Passes <paramref name="eventData"/>'s click on to the topmost object under the pointer below
    /// <paramref name="self"/>; <paramref name="results"/> is refilled with the hits.
    /// </summary>
    public static void PassBelow(UIPointerEventData eventData, SceneObject self, List<UIHit> results)
    {
        if (UIEventSystem.Current is not { } system) return;
        system.RaycastAll(eventData, results);
        // Never back to self, which a click on a child of it would otherwise reach again without end.
        int next = NextBelow(results, eventData.CurrentHit.Target, self, 0);
        if (next >= 0) Send(results[next].Target!, eventData);
    }

    /// <summary>A click straight to <paramref name="target"/>'s receivers, not bubbled to its parents.</summary>
    public static void Send(SceneObject target, UIPointerEventData eventData)
    {
        if (s_Depth >= c_MaxDepth) return;
        s_Depth++;
        try
        {
            UIEvents.Execute(target, eventData, UIEvents.PointerClick);
        }
        finally
        {
            s_Depth--;
        }
    }
}
