/*
 * Writes, reads and compares the JSON lists that describe a set of content files, and checks the
 * stored names and content folders that go with them. xUnit builds a new instance for each test,
 * so each one starts with its own temporary folder, which Dispose removes. The class joins the
 * "Statics" collection because one test replaces the static persistent path, and tests of one
 * collection do not run at the same time.
 */
using System.Text;
using Orvex.Client.Tests.Framework;
using Orvex.Resource;

namespace Orvex.Client.Tests.Content;

[Collection("Statics")]
public sealed class FileListTests : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    private string Folder => m_Folder.Path + "/";

    [Fact]
    public void ListsRoundTripLeavingNullsOut()
    {
        // UUID and EngineVersion stay unset, so the text checks below can show that a null
        // property is left out altogether. The size is above 2,147,483,647, so it survives only if
        // it is kept and written as a 64-bit number.
        var list = new QZFileList
        {
            ID = "assetbundles",
            BuildID = "20240110-204014",
            Version = "45",
            Platform = "Android",
            ABInfo = new FileList.Asset { size = 5_000_000_000, md5 = "0123456789abcdef0123456789abcdef" },
        };
        list.Assets["ui.bundle"] = new FileList.Asset { size = 20480, md5 = "ffffffffffffffffffffffffffffffff" };
        AssetsLoader.WriteFileList(Folder, list);

        var text = File.ReadAllText(m_Folder["FileList.json"]);
        Assert.DoesNotContain("UUID", text);
        Assert.DoesNotContain("EngineVersion", text);
        Assert.DoesNotContain("null", text);
        Assert.DoesNotContain("\n", text);
        Assert.Contains("\"size\":5000000000", text);
        // EF BB BF is the UTF-8 byte order mark. File.ReadAllText strips it, so only the raw bytes
        // can show that none was written.
        Assert.False(File.ReadAllBytes(m_Folder["FileList.json"]).AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]));

        var read = AssetsLoader.ReadFileList<QZFileList>(Folder);
        Assert.Equal(("assetbundles", "20240110-204014", "45", "Android"), (read.ID, read.BuildID, read.Version, read.Platform));
        Assert.Null(read.UUID);
        Assert.Equal(list.ABInfo, read.ABInfo);
        Assert.Equal(list.Assets["ui.bundle"], Assert.Single(read.Assets).Value);

        // An empty list writes its map as {}.
        AssetsLoader.WriteFileList(Folder, new FileList());
        Assert.Equal("{\"Assets\":{}}", File.ReadAllText(m_Folder["FileList.json"]));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MissingOrEmptyListsReadAsNewLists(string? content)
    {
        // The null case leaves the file missing and the other writes one of zero length. Both must
        // give a usable list with an empty map, not an exception or a null.
        if (content is not null) File.WriteAllText(m_Folder["FileList.json"], content);
        var list = AssetsLoader.ReadFileList<QZFileList>(Folder);
        Assert.Null(list.ID);
        Assert.Empty(list.Assets);
    }

    [Fact]
    public void MalformedListsRaiseTheReadersError()
    {
        File.WriteAllText(m_Folder["FileList.json"], "{\"Assets\": [");
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader may
        // throw; Assert.Throws would demand the exact type.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AssetsLoader.ReadFileList<QZFileList>(Folder));
    }

    [Theory]
    [InlineData("blueprints.bundle", 1048576, "blueprints.bundle_1048576_")]
    [InlineData("ui.bundle", 0, "ui.bundle_0_")]
    public void StoredNamesJoinNameSizeAndMd5(string name, long size, string prefix)
    {
        var md5 = FileUtil.GetMD5FromString(name);
        Assert.Equal(prefix + md5, new FileList.Asset { size = size, md5 = md5 }.GetName(name));
    }

    [Fact]
    public void IsSameChecksTheSizeBeforeTheMd5()
    {
        var path = m_Folder["a.bundle"];
        File.WriteAllText(path, "content");
        // "content" is 7 bytes, as WriteAllText writes UTF-8 without a mark; that is where the 7
        // in the entries below comes from.
        var md5 = FileUtil.GetMD5FromFileStream(path);

        Assert.True(new FileList.Asset { size = 7, md5 = md5 }.IsSame(path));
        // The md5 is compared with regard to case, so an upper-case hash of the same bytes does
        // not match.
        Assert.False(new FileList.Asset { size = 7, md5 = md5.ToUpperInvariant() }.IsSame(path));

        // With a wrong size the md5 comes back empty although the file exists: the real size, 7,
        // already settles the answer. Only when the sizes agree is the file's md5 reported, as in
        // the next check.
        Assert.False(new FileList.Asset { size = 8, md5 = md5 }.IsSame(path, out var size, out var found));
        Assert.Equal((7L, ""), (size, found));
        Assert.False(new FileList.Asset { size = 7, md5 = "x" }.IsSame(path, out size, out found));
        Assert.Equal((7L, md5), (size, found));
        // A missing file counts as different and reports size 0, without an exception.
        Assert.False(new FileList.Asset { size = 7, md5 = md5 }.IsSame(m_Folder["missing"], out size, out found));
        Assert.Equal((0L, ""), (size, found));
    }

    [Fact]
    public void AssetsAreEqualBySizeAndMd5Only()
    {
        var a = new FileList.Asset { size = 1, md5 = "m" };
        Assert.True(a.Equals(new FileList.Asset { size = 1, md5 = "m" }));
        Assert.False(a.Equals(new FileList.Asset { size = 2, md5 = "m" }));
        Assert.False(a.Equals("m"));
    }

    [Fact]
    public void ContentFoldersSitUnderThePersistentFolder()
    {
        var before = ResourceConst.PersistentDataPath;
        try
        {
            // The value ends in a slash because the folder names are appended to it, and the three
            // paths must follow the new value at once.
            ResourceConst.PersistentDataPath = "/data/app/";
            Assert.Equal("/data/app/AssetBundles/assetbundles/", ResourceConst.AssetBundlesMainPath);
            Assert.Equal("/data/app/AssetBundlesDownload/patches/", ResourceConst.DownloadAssetBundlesPatchPath);
            Assert.Equal("/data/app/AssetBundlesWeb/", ResourceConst.AssetBundlesWebPath);
        }
        finally
        {
            ResourceConst.PersistentDataPath = before;
        }
    }
}
