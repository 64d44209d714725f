namespace Platform.Animation;

/// <summary>The sprite frames of a clip for the sprite renderer or UI image at <see cref="Path"/>; keys in time order.</summary>
public sealed record ClipSpriteCurve(string Path, SpriteKey[] Keys)
{
    /// <summary>The key shown at <paramref name="time"/>: the last one at or before it (the first before all).</summary>
    public int KeyAt(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return -1;
        int lo = 0, hi = keys.Length - 1;
        if (time < keys[0].Time) return 0;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
