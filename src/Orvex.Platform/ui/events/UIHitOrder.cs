namespace Platform.UI;

/// <summary>The topmost-first order of <see cref="UIHit"/> and a sort that allocates nothing.</summary>
public static class UIHitOrder
{
    /// <summary>Negative when <paramref name="a"/> lies above <paramref name="b"/>.</summary>
    public static int Compare(in UIHit a, in UIHit b)
    {
        if (a.Overlay != b.Overlay) return a.Overlay ? -1 : 1;
        if (!ReferenceEquals(a.Camera, b.Camera) && a.Camera is not null && b.Camera is not null && a.Camera.Depth != b.Camera.Depth)
            return b.Camera.Depth.CompareTo(a.Camera.Depth);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Sequence != b.Sequence) return b.Sequence.CompareTo(a.Sequence);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }

    /// <summary>Sorts topmost first. Insertion sort: pointer hit lists are short and often nearly sorted.</summary>
    public static void Sort(List<UIHit> hits)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hits);
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && Compare(item, span[j]) < 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }
}
