using System.Globalization;

/// <summary>The script-facing engine library: version names and asset build stamps.</summary>
public static partial class EngineUtil
{
    /// <summary>A version name a.b.c as a × 1000000 + b × 100 + c; further parts are ignored, fewer or non-numbers are an error.</summary>
    public static int GetVersionNumber(string versionName)
    {
        var parts = versionName.Split('.');
        if (parts.Length < 3) throw new FormatException("The version \"" + versionName + "\" is not three numbers separated by \".\".");
        return Part(parts[0]) * 1000000 + Part(parts[1]) * 100 + Part(parts[2]);
    }

    private static int Part(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Whether the first build stamp is the later one: both lose every "-" and compare as numbers; false when either is empty.</summary>
    public static bool GreaterAssetVersion(string? version1, string? version2)
    {
        if (string.IsNullOrEmpty(version1) || string.IsNullOrEmpty(version2)) return false;
        return AssetVersion(version1) > AssetVersion(version2);
    }

    private static long AssetVersion(string version) =>
        long.Parse(version.Replace("-", ""), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
