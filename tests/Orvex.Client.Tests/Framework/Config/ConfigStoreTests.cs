/*
 * Checks the configuration stores: local, player and patch settings kept in ini files, GameConfig
 * read from a built-in resource, and GlobalConfig and PlayerConfig kept in Prefs. The ini stores
 * open their file on first use and write each change straight through, so many tests compare the
 * raw file text with what the getters return. Most of the stores are static, and the constructor
 * and Dispose therefore reset them around each test. Files a test prepares itself must be written
 * before the first access, because that access reads them.
 */
using Orvex.Config;
using Platform;

namespace Orvex.Client.Tests.Framework;

/// <summary>
/// These tests share process-wide state, and xUnit does not run classes of one collection in
/// parallel.
/// </summary>
[Collection("Statics")]
public sealed class ConfigStoreTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly string m_Internal;

    public ConfigStoreTests()
    {
        // Drops stores opened earlier, so that the next access opens files under this test's host.
        ResetStores();
        PlayerConfig.PlayerId = null;
        m_Internal = GameConfig.InternalDataPath;
    }

    public void Dispose()
    {
        ResetStores();
        m_Host.Dispose();
    }

    private static void ResetStores()
    {
        GameConfig.Reset();
        LocalGlobalConfig.Reset();
        LocalPlayerConfig.Reset();
        PatchConfig.Reset();
    }

    private string Text(string relative) => File.ReadAllText(Path.Combine(m_Internal, relative));

    [Fact]
    public void LocalConfigIsCreatedOnFirstUseAndWrittenThrough()
    {
        Assert.False(File.Exists(Path.Combine(m_Internal, "LocalConfig.ini")));
        // Reading a missing key creates the file but leaves it empty: the default is returned, not
        // stored.
        Assert.Equal(0.5f, LocalGlobalConfig.GetFloat("__SoundVolume", 0.5f));
        Assert.Equal("", Text("LocalConfig.ini"));

        LocalGlobalConfig.SetFloat("__SoundVolume", 0.1f);
        LocalGlobalConfig.SetBool("__SoundEnable", true);
        // Floats are written with seven significant digits, so 1/3 becomes 0.3333333 and reads
        // back as a slightly different number.
        LocalGlobalConfig.SetFloat("third", 1f / 3);
        LocalGlobalConfig.SetFloat("big", 1e10f);
        LocalGlobalConfig.SetInt("n", -7);
        Assert.Equal("__SoundVolume=0.1\n__SoundEnable=True\nthird=0.3333333\nbig=1E+10\nn=-7\n", Text("LocalConfig.ini"));
        Assert.NotEqual(1f / 3, LocalGlobalConfig.GetFloat("third"));
        Assert.Equal(0.3333333f, LocalGlobalConfig.GetFloat("third"));

        LocalGlobalConfig.DeleteKey("n");
        Assert.DoesNotContain("n=", Text("LocalConfig.ini"));
        LocalGlobalConfig.DeleteAll();
        Assert.Equal("", Text("LocalConfig.ini"));
    }

    [Theory]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("TRUE", true)]
    [InlineData("tRuE", true)]
    public void BoolTextsReadIgnoringCase(string stored, bool expected)
    {
        // Written before the first GetBool, which opens and reads the file. Only the word "true"
        // in any casing counts, so "1" reads as false.
        File.WriteAllText(Path.Combine(m_Internal, "LocalConfig.ini"), "flag=" + stored + "\n");
        Assert.Equal(expected, LocalGlobalConfig.GetBool("flag", false));
    }

    [Fact]
    public void TypedReadsFallBackToTheDefault()
    {
        var store = new StorageConfig();
        store.InitFormString("half=12.5\nint=42\n[s]\nf=1,000.5\noff=false\n");
        // 12.5 is no whole number, so the default 9 is returned instead of a rounded value. The
        // float reader below does accept a thousands separator, turning 1,000.5 into 1000.5.
        Assert.Equal(9, store.GetInt("half", 9));
        Assert.Equal(42, store.GetInt("int"));
        Assert.Equal(1000.5f, store.GetFloat("s", "f"));
        Assert.False(store.GetBool("s", "off", true));
        Assert.Equal("dflt", store.GetStringSection("s", "missing", "dflt"));
        Assert.Equal("", store.GetString("missing"));
        Assert.True(StorageConfig.FloatText(0.5f) == "0.5");
    }

    [Fact]
    public void PlayerStoresFollowThePlayerId()
    {
        LocalPlayerConfig.PlayerId = "1001";
        LocalPlayerConfig.SetInt("gold", 5);
        // Changing the id switches to another file at once. Back on 1001 the value must be 5, not
        // the 9 set for 1002.
        LocalPlayerConfig.PlayerId = "1002";
        Assert.Equal(0, LocalPlayerConfig.GetInt("gold"));
        LocalPlayerConfig.SetInt("gold", 9);
        LocalPlayerConfig.PlayerId = "1001";
        Assert.Equal(5, LocalPlayerConfig.GetInt("gold"));
        Assert.Equal("gold=5\n", Text("PlayerConfig/1001.ini"));
        Assert.Equal("gold=9\n", Text("PlayerConfig/1002.ini"));
    }

    [Fact]
    public void PatchStoresAreIndependent()
    {
        var a = new PatchConfig("patchA");
        var b = new PatchConfig("patchB");
        a.SetString("k", "from a");
        Assert.False(b.HasKey("k"));
        b.SetString("k", "from b");
        Assert.Equal("from a", a.GetString("k"));
        Assert.Equal("k=from a\n", Text("PatchConfig/patchA.ini"));
        Assert.Equal("k=from b\n", Text("PatchConfig/patchB.ini"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void UnsafeIdsNeverReachAPath(string id)
    {
        // Each bad id is reported once per store, which makes the two errors. The values still
        // work, but in memory only.
        using var _ = RecordingLogger.Install(out var rec);
        LocalPlayerConfig.PlayerId = id;
        LocalPlayerConfig.SetInt("gold", 1);
        Assert.Equal(1, LocalPlayerConfig.GetInt("gold"));
        new PatchConfig(id).SetInt("x", 1);
        Assert.Equal(2, rec.Texts("error").Length);
        Assert.Contains("[" + id + "]", rec.Texts("error")[0]);
        // Searches from the parent of the data folder: PlayerConfig/../../escape would end up
        // there, outside the folder itself.
        var root = Path.GetDirectoryName(m_Internal)!;
        Assert.Empty(Directory.GetFiles(root, "*.ini", SearchOption.AllDirectories));
    }

    [Fact]
    public void DeleteFileOnlyActsOnAnOpenStore()
    {
        var file = Path.Combine(m_Internal, "LocalConfig.ini");
        File.WriteAllText(file, "a=1\n");
        // No access has opened the store yet, so this call does nothing. GetInt opens it, and the
        // second call then deletes.
        LocalGlobalConfig.DeleteFile();
        Assert.True(File.Exists(file));
        Assert.Equal(1, LocalGlobalConfig.GetInt("a"));
        LocalGlobalConfig.DeleteFile();
        Assert.False(File.Exists(file));
        // Asking for a key reopens the store, which creates an empty file again; hence the file
        // exists on the next line.
        Assert.False(LocalGlobalConfig.HasKey("a"));
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void BadFileIsMovedAsideBeforeTheFirstWrite()
    {
        var file = Path.Combine(m_Internal, "LocalConfig.ini");
        const string original = "a=1\nnot a key line\nb=2\n";
        File.WriteAllText(file, original);
        // The first access throws at the bad line but keeps what came before it. Later reads
        // therefore find a = 1 and no b, and the file stays untouched.
        Assert.Throws<InvalidDataException>(() => LocalGlobalConfig.GetInt("a"));
        Assert.Equal(1, LocalGlobalConfig.GetInt("a"));
        Assert.False(LocalGlobalConfig.HasKey("b"));
        Assert.Equal(original, File.ReadAllText(file));

        using var _ = RecordingLogger.Install(out var rec);
        // The first write would lose the unread rest, so the whole original is moved aside and its
        // new path logged. The second write below must not make another copy.
        LocalGlobalConfig.SetInt("c", 3);
        var aside = Assert.Single(Directory.GetFiles(m_Internal, "LocalConfig.ini.*.bad"));
        Assert.Equal(original, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(rec.Texts("error")));
        Assert.Equal("a=1\nc=3\n", File.ReadAllText(file));
        LocalGlobalConfig.SetInt("d", 4);
        Assert.Single(Directory.GetFiles(m_Internal, "LocalConfig.ini.*.bad"));
    }

    [Fact]
    public void ASettingThatWouldNotReadBackLeavesTheFileReadable()
    {
        LocalGlobalConfig.SetInt("a", 1);
        // Refused before anything is written: a blank section name or a key containing "=" would
        // not read back as set.
        Assert.Throws<ArgumentException>(() => LocalGlobalConfig.Config.SetString(" ", "k", "v"));
        Assert.Throws<ArgumentException>(() => LocalGlobalConfig.SetString("x=y", "v"));
        Assert.Equal("a=1\n", Text("LocalConfig.ini"));

        // A separate store reads the file from disk, so the check does not rest on values held in
        // memory.
        var next = new StorageConfig();
        next.Init(Path.Combine(m_Internal, "LocalConfig.ini"));
        Assert.Equal(1, next.GetInt("a"));
    }

    [Fact]
    public void GameConfigReadsTheBuiltInResourceOnly()
    {
        BuiltinResources.AddText("GameConfig", "BuildID=b-17\nEntryUrl=https://entry.example/\n");
        Assert.Equal("b-17", GameConfig.GetString("BuildID"));
        // Neither Set nor Save changes what is read: the resource's value stays in force.
        GameConfig.Set("BuildID", "changed");
        GameConfig.Save();
        Assert.Equal("b-17", GameConfig.Get("BuildID"));
        Assert.Equal("", GameConfig.GetString("Missing"));
        Assert.Equal("x", GameConfig.Get("Missing", "x"));
    }

    [Fact]
    public void PreferenceStoresUseOneAndZeroAndPlayerKeys()
    {
        GlobalConfig.SetBool("flag", true);
        Assert.Equal(1, Prefs.GetInt("flag"));
        // Only 1 means true. A stored 2 reads as false, while a missing key gives the default.
        GlobalConfig.SetInt("two", 2);
        Assert.False(GlobalConfig.GetBool("two"));
        Assert.True(GlobalConfig.GetBool("missing", true));
        Assert.Equal("", GlobalConfig.GetString("__CacheVersionKey"));

        PlayerConfig.PlayerId = "7";
        PlayerConfig.SetInt("gold", 50);
        // The stored key is the id, an underscore and the name. Without an id the prefix is empty,
        // giving "_gold", so those values are separate from each player's.
        Assert.Equal("7_gold", PlayerConfig.GetPlayerKey("gold"));
        Assert.Equal(50, Prefs.GetInt("7_gold"));
        Assert.True(PlayerConfig.HasKey("gold"));
        PlayerConfig.PlayerId = null;
        Assert.Equal("_gold", PlayerConfig.GetPlayerKey("gold"));

        // Written through: the preferences file already holds the change.
        Assert.Contains("\"7_gold\"", File.ReadAllText(Prefs.FilePath));
        GlobalConfig.DeleteAll();
        Assert.False(GlobalConfig.HasKey("flag"));
    }
}
