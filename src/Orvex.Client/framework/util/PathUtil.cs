using Platform;

/// <summary>The app's two data folders, each ending in "/".</summary>
public static class PathUtil
{
    public static readonly string PersistentDataPath = App.PersistentDataPath + "/";

    private static string _InternalDataPath = "";

    /// <summary>
    /// The app's private files folder. On a phone the Java layer names it; the desktop layer keeps it
    /// inside the data folder, so it is read from there. Cached after the first read.
    /// </summary>
    public static string InternalDataPath
    {
        get
        {
            if (_InternalDataPath.Length == 0) _InternalDataPath = App.InternalDataPath + "/";
            return _InternalDataPath;
        }
    }
}
