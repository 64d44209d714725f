namespace Platform.Physics;

/// <summary>
/// The trigger overlaps of one world, step to step: pairs that start to overlap get enter, pairs that
/// stop (or lose a shape) get exit, exits first. Shared by the 2D and the 3D world.
/// </summary>
internal sealed class TriggerPairs<T>(Func<T, T, bool> overlaps, Action<T, T, bool> send) where T : SceneComponent, ITriggerShape
{
    private Dictionary<long, (T A, T B)> m_Overlaps = [];
    private Dictionary<long, (T A, T B)> m_Previous = [];
    private readonly List<(T A, T B)> m_Events = [];

    private static long Key(T a, T b)
    {
        int x = a.TriggerId, y = b.TriggerId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public void Step(List<T> shapes)
    {
        (m_Previous, m_Overlaps) = (m_Overlaps, m_Previous);
        m_Overlaps.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            var a = shapes[i];
            for (int j = i + 1; j < shapes.Count; j++)
            {
                var b = shapes[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.SceneObject, b.SceneObject)) continue;
                if (overlaps(a, b)) m_Overlaps[Key(a, b)] = (a, b);
            }
        }
        Report(m_Previous, m_Overlaps, enter: false);
        Report(m_Overlaps, m_Previous, enter: true);
    }

    private void Report(Dictionary<long, (T A, T B)> from, Dictionary<long, (T A, T B)> without, bool enter)
    {
        foreach (var (key, pair) in from)
            if (!without.ContainsKey(key)) m_Events.Add(pair);
        foreach (var (a, b) in m_Events)
        {
            send(a, b, enter);
            send(b, a, enter);
        }
        m_Events.Clear();
    }
}
