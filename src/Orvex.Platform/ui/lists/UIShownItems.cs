namespace Platform.UI;

/// <summary>
/// Trims the run of views a recycling list or grid shows: the views leaving the run go back to the
/// pools they came from.
/// </summary>
internal static class UIShownItems
{
    /// <summary>Drops the first view of the run, which then starts one index later.</summary>
    public static void RecycleFirst<T>(List<T> shown, ref int shownFirst) where T : UIViewItem
    {
        var item = shown[0];
        shown.RemoveAt(0);
        shownFirst++;
        item.m_Pool?.Recycle(item);
    }

    public static void RecycleLast<T>(List<T> shown) where T : UIViewItem
    {
        var item = shown[^1];
        shown.RemoveAt(shown.Count - 1);
        item.m_Pool?.Recycle(item);
    }
}
