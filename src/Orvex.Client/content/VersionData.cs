#pragma warning disable IDE1006 // scripts read these members by their given names
using Orvex.Config;

/// <summary>
/// The app and content versions as scripts show and compare them: the app's version name and number,
/// the build, and the versions and build stamps of the newest data-table and bundle lists.
/// Comparisons take a version name or a version number.
/// </summary>
public class VersionData
{
    public string version;
    public long versionNumer;
    public string environment;
    public string buildVersion;
    public string? blueprintsVersion;
    public string? blueprintsBuildID;
    public string? assetbundleVersion;
    public string? assetbundleBuildID;
    /// <summary>The store environment ("prod" and the like); set by the caller.</summary>
    public string? iap;

    /// <summary>Fills the members from the version name, the build configuration and the main set's newest lists; a name that is not a.b.c is an error.</summary>
    public VersionData(string version)
    {
        this.version = version;
        versionNumer = EngineUtil.GetVersionNumber(version);
        environment = GameConfig.Get("Environment");
        buildVersion = GameConfig.Get("BuildID");
        var loader = ResourceManager.Instance.MainAssetsLoader;
        var blueprints = loader.NewBlueprintsAssets;
        blueprintsVersion = blueprints.Version;
        blueprintsBuildID = blueprints.BuildID;
        var assets = loader.NewAssets;
        assetbundleVersion = assets.Version;
        assetbundleBuildID = assets.BuildID;
    }

    public static bool operator >(VersionData a, string b) => a.versionNumer > EngineUtil.GetVersionNumber(b);
    public static bool operator >=(VersionData a, string b) => a.versionNumer >= EngineUtil.GetVersionNumber(b);
    public static bool operator <(VersionData a, string b) => a.versionNumer < EngineUtil.GetVersionNumber(b);
    public static bool operator <=(VersionData a, string b) => a.versionNumer <= EngineUtil.GetVersionNumber(b);
    // A null text is no version, so `data == null` stays a plain test.
    public static bool operator ==(VersionData? a, string? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(VersionData? a, string? b) => !(a == b);

    public static bool operator >(VersionData a, long b) => a.versionNumer > b;
    public static bool operator >=(VersionData a, long b) => a.versionNumer >= b;
    public static bool operator <(VersionData a, long b) => a.versionNumer < b;
    public static bool operator <=(VersionData a, long b) => a.versionNumer <= b;
    public static bool operator ==(VersionData a, long b) => a.versionNumer == b;
    public static bool operator !=(VersionData a, long b) => a.versionNumer != b;

    /// <summary>A version name compares its number, a 64-bit number itself, another record its number; anything else is unequal.</summary>
    public override bool Equals(object? obj) => obj switch
    {
        string text => versionNumer == EngineUtil.GetVersionNumber(text),
        long number => versionNumer == number,
        VersionData other => versionNumer == other.versionNumer,
        _ => false,
    };

    public override int GetHashCode() => versionNumer.GetHashCode();

    public override string ToString() => string.Format("{0}({1})", version, versionNumer);

    /// <summary>"version - tables.bundles", and " - environment - store" unless the store is empty or "prod".</summary>
    public string getFullVersion() => version + " - " + Content();

    /// <summary>The full version with a line break in place of its first " - ".</summary>
    public string getLogoVersion() => version + "\n" + Content();

    private string Content()
    {
        var text = blueprintsVersion + "." + assetbundleVersion;
        if (!string.IsNullOrEmpty(iap) && iap != "prod") text += " - " + environment + " - " + iap;
        return text;
    }

    public bool IsNewBlueprints(string buildId) => EngineUtil.GreaterAssetVersion(buildId, blueprintsBuildID);

    public bool IsNewAssets(string buildId) => EngineUtil.GreaterAssetVersion(buildId, assetbundleBuildID);
}
