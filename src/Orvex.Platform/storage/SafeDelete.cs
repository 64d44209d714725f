namespace Platform;

/// <summary>Recursive deletion that refuses empty, relative, root and home paths, and anything outside a given base.</summary>
public static class SafeDelete
{
    /// <summary>Whether a recursive delete of <paramref name="path"/> could never hit a root, a home or a relative folder.</summary>
    public static bool IsSafeFolder(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) && !IsRootOrHome(path);

    /// <summary>Whether <paramref name="path"/>, made absolute, is a file-system root or the user's home folder.</summary>
    public static bool IsRootOrHome(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (full.Length == 0 || full == Path.TrimEndingDirectorySeparator(Path.GetPathRoot(full) ?? "")) return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && string.Equals(full, Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)), StringComparison.Ordinal);
    }

    /// <summary>Deletes the folder and its content when it is safe and lies inside <paramref name="within"/>; false otherwise.</summary>
    public static bool Folder(string path, string within)
    {
        if (!IsSafeFolder(path) || !IsSafeFolder(within)) return false;
        var full = Path.GetFullPath(path);
        var baseFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(within)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(baseFull, StringComparison.Ordinal)) return false;
        try
        {
            if (Directory.Exists(full)) Directory.Delete(full, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"Could not delete {full}: {e.Message}");
            return false;
        }
    }
}
