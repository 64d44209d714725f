namespace Orvex.Resource;

/// <summary>
/// Checks for names that reach the file system from content: the keys of downloaded file lists (and
/// the stored names made from them) and patch names. Every move, write or delete of a listed file goes
/// through <see cref="TryGetFullPath"/> first, so no list can name a file outside its folder.
/// </summary>
public static class ContentPathUtil
{
    /// <summary>
    /// Whether <paramref name="path"/> is a relative path of forward-slash segments that names nothing
    /// above its folder: not empty, not rooted, no drive or other colon, no backslash, no "." or ".."
    /// segment and no control character. Sub-folders ("ui/main.bundle") are allowed.
    /// </summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/') return false;
        int start = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length)
            {
                char c = path[i];
                if (c is '\\' or ':' || char.IsControl(c)) return false;
                if (c != '/') continue;
            }
            var segment = path.AsSpan(start, i - start);
            if (segment is "." or "..") return false;
            start = i + 1;
        }
        return !Path.IsPathRooted(path);
    }

    /// <summary>Whether <paramref name="name"/> is one safe path segment: a safe relative path without "/".</summary>
    public static bool IsSafeSegment(string? name) =>
        IsSafeRelativePath(name) && name!.IndexOf('/') < 0;

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/> when the relative path
    /// is safe and its full path stays strictly inside the folder; false otherwise.
    /// </summary>
    public static bool TryGetFullPath(string folder, string? relative, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(folder) || !IsSafeRelativePath(relative)) return false;
        string root, full;
        try
        {
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            full = Path.GetFullPath(Path.Combine(root, relative!));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (full.Length <= root.Length || !full.StartsWith(root, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }
}
