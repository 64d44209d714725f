/*
 * Checks how VersionData turns a version text into a number, compares by it, formats it and judges
 * whether a build stamp is newer. A new record also picks up the environment and build from the
 * GameConfig text and the versions and stamps from the resource lists, so each test runs over a
 * mounted SampleContent with a known config. That state is static: the config text and lists must
 * be in place before a record is constructed.
 */
using Orvex.Config;
using Orvex.Resource;
using Platform;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class VersionDataTests : IDisposable
{
    private readonly SampleContent m_Content = new();

    public VersionDataTests()
    {
        // The text has to be replaced before Reset, so that the next read of the config takes
        // these values.
        BuiltinResources.AddText("GameConfig", "BuildID=b-17\nEnvironment=dev\n");
        GameConfig.Reset();
    }

    public void Dispose()
    {
        BuiltinResources.AddText("GameConfig", "");
        GameConfig.Reset();
        m_Content.Dispose();
    }

    [Fact]
    public void TheRecordTakesTheBuildAndTheNewestLists()
    {
        var data = new VersionData("1.2.3");
        // Major counts a million, minor a hundred and patch one: 1 * 1000000 + 2 * 100 + 3 =
        // 1000203.
        Assert.Equal(1000203, data.versionNumer);
        Assert.Equal(("dev", "b-17"), (data.environment, data.buildVersion));
        // Packaged lists, as nothing is installed: the data tables' and the bundles' stamps.
        Assert.Equal(("67", SampleContent.BuildID), (data.blueprintsVersion, data.blueprintsBuildID));
        Assert.Equal(("67", SampleContent.BuildID), (data.assetbundleVersion, data.assetbundleBuildID));
        Assert.Equal("1.2.3(1000203)", data.ToString());
        // Fewer than three parts or a part that is not a number throws, rather than giving a
        // partial version.
        Assert.Throws<FormatException>(() => new VersionData("1.2"));
        Assert.Throws<FormatException>(() => new VersionData("1.x.3"));
    }

    [Theory]
    [InlineData(null, "1.2.3 - 45.67")]
    [InlineData("", "1.2.3 - 45.67")]
    [InlineData("prod", "1.2.3 - 45.67")]
    [InlineData("test", "1.2.3 - 45.67 - dev - test")]
    public void VersionTexts(string? iap, string full)
    {
        // "45.67" joins the blueprint and bundle versions. Only the iap value "test" adds the
        // environment and the iap itself.
        var data = new VersionData("1.2.3") { blueprintsVersion = "45", assetbundleVersion = "67", iap = iap };
        Assert.Equal(full, data.getFullVersion());
        Assert.Equal(full.Replace("1.2.3 - ", "1.2.3\n"), data.getLogoVersion());
    }

    [Theory]
    [InlineData("1.10.0", "1.9.99", 1)]
    [InlineData("1.1.100", "1.2.0", 0)]
    [InlineData("1.2.3", "1.2.3.4", 0)]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    public void ComparisonsGoByTheVersionNumber(string version, string other, int order)
    {
        var data = new VersionData(version);
        long number = EngineUtil.GetVersionNumber(other);
        Assert.Equal((order > 0, order >= 0, order < 0, order <= 0, order == 0, order != 0),
            (data > other, data >= other, data < other, data <= other, data == other, data != other));
        Assert.Equal((order > 0, order >= 0, order < 0, order <= 0, order == 0, order != 0),
            (data > number, data >= number, data < number, data <= number, data == number, data != number));
        Assert.Equal(order == 0, data.Equals(other));
        Assert.Equal(order == 0, data.Equals(number));
        Assert.Equal(order == 0, data.Equals(new VersionData(other)));
    }

    [Fact]
    public void EqualityWithAnythingElseIsFalse()
    {
        var data = new VersionData("1.2.3");
        // The literal is an int. A long with this value would be equal, but a boxed int is not.
        Assert.False(data.Equals(1000203));
        Assert.False(data.Equals(null));
        // The cast picks the comparison with a version text, which must accept null.
        Assert.False(data == (string?)null);
        // Equal versions must hash alike, so the hash is that of the number as a long.
        Assert.Equal(1000203L.GetHashCode(), data.GetHashCode());
    }

    [Theory]
    [InlineData("20240110-204014", "20240110-204013", true)]
    [InlineData("20240110-204014", "20240110-204014", false)]
    [InlineData("20240110-204014", "20240111-000000", false)]
    [InlineData("20240110-204014", "", false)]
    [InlineData("", "20240110-204014", false)]
    public void NewBuildsCompareTheirStampsAsNumbers(string buildId, string stored, bool newer)
    {
        // An equal stamp is not newer, and an empty one on either side gives false.
        var data = new VersionData("1.0.0") { blueprintsBuildID = stored, assetbundleBuildID = stored };
        Assert.Equal(newer, data.IsNewBlueprints(buildId));
        Assert.Equal(newer, data.IsNewAssets(buildId));
    }

    [Fact]
    public void AnInstalledListWithAnIDIsTheNewest()
    {
        var staged = new QZFileList { ID = "assetbundles", Version = "68", BuildID = "20260105-000000" };
        // The order matters: stage the bundle, write the list that names it, install both, and
        // only then construct the record, which reads the lists at that moment.
        staged.Assets["base.bundle"] = m_Content.Stage("assetbundles", "base.bundle", SampleContent.TextBundle("base.bundle", "base.txt", "new base"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesMainPath, staged);
        ResourceManager.Instance.CopyMainDownloadResource();
        var data = new VersionData("1.0.0");
        Assert.Equal(("68", "20260105-000000"), (data.assetbundleVersion, data.assetbundleBuildID));
        Assert.True(data.IsNewAssets("20260105-000001"));
    }
}
