using Platform;

/// <summary>The app's two data folders, each ending in "/".</summary>
public static class PathUtil
{
    // Both follow the application's data folder on every read: a copy taken at first use would keep
    // pointing at the folder of an earlier configuration, and the repair dialog deletes below them.

    /// <summary>The engine's persistent data folder.</summary>
    public static string PersistentDataPath => App.PersistentDataPath + "/";

    /// <summary>
    /// The app's private files folder. On a phone the Java layer names it; the desktop layer keeps it
    /// inside the data folder, so it is read from there.
    /// </summary>
    public static string InternalDataPath => App.InternalDataPath + "/";
}
