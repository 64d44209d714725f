using System.Globalization;

/// <summary>The script-facing engine library: version names and numbers, build ids in addresses and asset build stamps.</summary>
public static partial class EngineUtil
{
    /// <summary>major.minor.patch as major × 1000000 + minor × 100 + patch; further parts are ignored, fewer than three fail.</summary>
    public static int GetVersionNumber(string versionName)
    {
        var parts = versionName.Split('.');
        if (parts.Length < 3) throw new FormatException("The version \"" + versionName + "\" is not three numbers separated by \".\".");
        int a = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int b = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int c = int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return unchecked(a * 1000000 + b * 100 + c);
    }

    /// <summary>The last path segment of the address (one trailing "/" dropped first).</summary>
    public static string GetBuildIDByUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.EndsWith('/')) url = url[..^1];
        return url[(url.LastIndexOf('/') + 1)..];
    }

    public static bool LessAssetVersion(string? version1, string? version2) => CompareAssetVersion(version1, version2, out int c) && c < 0;

    public static bool LessEqualsAssetVersion(string? version1, string? version2) => CompareAssetVersion(version1, version2, out int c) && c <= 0;

    public static bool GreaterAssetVersion(string? version1, string? version2) => CompareAssetVersion(version1, version2, out int c) && c > 0;

    public static bool GreaterEqualsAssetVersion(string? version1, string? version2) => CompareAssetVersion(version1, version2, out int c) && c >= 0;

    // An asset version is a number once its "-" are gone (2024-01-02 is 20240102); an empty one compares as nothing.
    private static bool CompareAssetVersion(string? version1, string? version2, out int comparison)
    {
        comparison = 0;
        if (string.IsNullOrEmpty(version1) || string.IsNullOrEmpty(version2)) return false;
        long a = long.Parse(version1.Replace("-", ""), NumberStyles.Integer, CultureInfo.InvariantCulture);
        long b = long.Parse(version2.Replace("-", ""), NumberStyles.Integer, CultureInfo.InvariantCulture);
        comparison = a.CompareTo(b);
        return true;
    }
}
