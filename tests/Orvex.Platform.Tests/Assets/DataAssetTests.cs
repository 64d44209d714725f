/*
 * Checks how authored JSON becomes typed DataAsset objects, using DataProbe as the sample type.
 * Open builds an in-memory bundle from name and JSON pairs plus a logo image, and the loading
 * tests ask that bundle for assets by name and type. The malformed and deeply nested cases call
 * DataAssetReader.Parse directly, while the damage test goes through both routes. The constructor
 * registers DataProbe before each test, and Dispose unloads the bundles before the host goes.
 */
using System.Numerics;
using System.Text;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

public sealed class DataAssetTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs many times in one process and
    /// Register has to accept a type it already knows.
    /// </summary>
    public DataAssetTests() => DataAssetTypes.Register(typeof(DataProbe));

    public void Dispose()
    {
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
    }

    private static Bundle Open(params (string Name, string Json)[] assets)
    {
        var w = new BundleWriter("data.bundle");
        w.Add(new BundleAssetInfo { Name = "assets/data/logo.png", Kind = AssetKinds.Texture, File = "assets/data/logo.png" }, BundleFixture.Png(2, 2, Color.Red));
        // The sprite entry has no bytes of its own: Texture points at the entry above. Both share
        // a name, so the requested type decides which one a load returns.
        w.Add(new BundleAssetInfo { Name = "assets/data/logo.png", Kind = AssetKinds.Sprite, Texture = "assets/data/logo.png" });
        foreach (var (name, json) in assets)
            w.Add(new BundleAssetInfo { Name = name, Kind = AssetKinds.Data, File = name }, Encoding.UTF8.GetBytes(json));
        return Bundle.LoadFromMemory(w.ToArray())!;
    }

    [Fact]
    public void DataAssetsLoadByTheirTypeWithFieldsRecordsAndReferences()
    {
        var bundle = Open(
            ("assets/data/probe.asset", """
            { "type": "DataProbe", "fields": {
                "m_Level": 4,
                "m_Rows": [ { "id": 1, "name": "甲" }, { "id": 2, "size": [5, 6] } ],
                "m_Icon": { "asset": "logo" },
                "m_Next": { "asset": "other" },
                "m_Unknown": 1 } }
            """),
            ("assets/data/other.asset", """{ "type": "DataProbe" }"""));

        var probe = bundle.LoadAsset<DataProbe>("probe")!;
        Assert.Equal("probe", probe.Name);
        Assert.Equal(4, probe.Level);
        // Row 1 leaves out size and keeps the initializer's (3, 3); row 2 leaves out name and
        // keeps the empty string. The unknown field m_Unknown has not stopped the load.
        Assert.Equal([(1, "甲", new Vector2(3, 3)), (2, "", new Vector2(5, 6))], probe.Rows.Select(r => (r.id, r.name, r.size)));
        // Sameness, not equality: a reference and a direct load must give the one object the
        // bundle holds.
        Assert.Same(bundle.LoadAsset<Sprite>("logo"), probe.Icon);
        Assert.Same(bundle.LoadAsset<DataProbe>("other"), probe.Next);
        // Left-out fields keep their defaults; the same object comes back, asked by base type or none.
        Assert.Equal(1, probe.Next!.Level);
        Assert.Same(probe, bundle.LoadAsset("probe", typeof(DataAsset)));
        Assert.Same(probe, bundle.LoadAsset("probe"));
    }

    [Fact]
    public void UnregisteredTypesAndOtherTypesAreNotMade()
    {
        // System.IO.FileInfo is a real .NET type, so the null below shows that naming an existing
        // type in content is not enough to get it created.
        var bundle = Open(("assets/data/alien.asset", """{ "type": "System.IO.FileInfo", "fields": {} }"""), ("assets/data/probe.asset", """{ "type": "DataProbe" }"""));
        Assert.Null(bundle.LoadAsset("alien"));
        // A request for another data type finds nothing, also once the asset was made.
        Assert.Null(bundle.LoadAsset("probe", typeof(OtherProbe)));
        // Loading here makes the asset, so the refusal before this line meets an asset not yet
        // made and the one after it a finished one.
        Assert.NotNull(bundle.LoadAsset<DataProbe>("probe"));
        Assert.Null(bundle.LoadAsset("probe", typeof(OtherProbe)));
    }

    public sealed class OtherProbe : DataAsset
    {
    }

    /// <summary>
    /// Refused in turn: a root that is not an object, a missing type, a type that is not a string,
    /// fields that are not an object, and text that breaks off.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("""{ "type": 3 }""")]
    [InlineData("""{ "type": "DataProbe", "fields": [] }""")]
    [InlineData("""{ "type": "DataProbe", "fields": { """)]
    public void MalformedDataIsRefused(string json) =>
        Assert.Throws<InvalidDataException>(() => DataAssetReader.Parse(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void DeepValuesAreRefusedNotRecursedInto()
    {
        // The brackets open 10,000 levels and never close. Recursing into them could overflow the
        // stack, which .NET code cannot catch and which would end the whole test process.
        var deep = new StringBuilder("""{ "type": "DataProbe", "fields": { "m_Rows": """);
        for (int i = 0; i < 10_000; i++) deep.Append('[');
        Assert.Throws<InvalidDataException>(() => DataAssetReader.Parse(Encoding.UTF8.GetBytes(deep.ToString())));
    }

    [Fact]
    public void DamagedDataAssetsFailCleanly()
    {
        // The fixed seed replays the same 500 inputs on every run, so a failure can be reproduced.
        var random = new Random(11);
        var original = Encoding.UTF8.GetBytes("""{ "type": "DataProbe", "fields": { "m_Level": 4, "m_Rows": [ { "id": 1, "name": "a", "size": [1, 2] } ], "m_Icon": { "asset": "logo" } } }""");
        for (int round = 0; round < 500; round++)
        {
            var data = (byte[])original.Clone();
            // One to five bytes are overwritten with printable ASCII (32 to 126); about one round
            // in three also cuts the tail, possibly down to nothing.
            for (int n = random.Next(1, 6); n > 0; n--) data[random.Next(data.Length)] = (byte)random.Next(32, 127);
            if (random.Next(3) == 0) data = data[..random.Next(data.Length)];
            try
            {
                DataAssetReader.Parse(data);
            }
            catch (InvalidDataException)
            {
            }
            // The same bytes now go through a bundle. No catch surrounds this part, so LoadAsset
            // must cope with damaged content without throwing, whatever it returns.
            var w = new BundleWriter("fuzz.bundle");
            w.Add(new BundleAssetInfo { Name = "p.asset", Kind = AssetKinds.Data, File = "p.asset" }, data);
            var bundle = Bundle.LoadFromMemory(w.ToArray())!;
            bundle.LoadAsset("p");
            bundle.Unload(true);
        }
    }
}
