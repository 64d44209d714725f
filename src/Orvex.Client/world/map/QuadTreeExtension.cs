using Platform;

public static class QuadTreeExtension
{
    /// <summary>Whether `other` lies wholly inside `rect` (max edges exclusive on both).</summary>
    public static bool Contains(this RectInt rect, RectInt other) =>
        other.xMin >= rect.xMin && other.xMax <= rect.xMax && other.yMin >= rect.yMin && other.yMax <= rect.yMax;
}
