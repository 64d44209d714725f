namespace Platform;

/// <summary>
/// Leftovers of saves that write a temporary file beside their target and rename it over the target:
/// a save killed between the two leaves its temporary file behind. Its owner's next save or start
/// removes those of its own naming, but only when no process holds one open (saves write them with an
/// exclusive open, so a save running in a second process keeps its file) and when it is older than
/// <see cref="MinimumAge"/>, which leaves no gap between a save creating its file and opening it.
/// </summary>
public static class TempFiles
{
    public static readonly TimeSpan MinimumAge = TimeSpan.FromSeconds(5);

    /// <summary>Removes the stale files of <paramref name="folder"/> that match the pattern and <paramref name="isOwn"/>; the count removed.</summary>
    public static int RemoveStale(string folder, string searchPattern, Func<string, bool> isOwn)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        try
        {
            foreach (var file in Directory.GetFiles(folder, searchPattern))
                if (isOwn(Path.GetFileName(file)) && TryRemove(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cleaning up must never stop the save it precedes.
            PlatformLog.Warning($"Could not look for leftover temporary files in {folder}: {e.Message}");
        }
        return removed;
    }

    private static bool TryRemove(string file)
    {
        try
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < MinimumAge) return false;
            // Deleted as the exclusive open closes: nobody can take it over between the test and the delete.
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
