/*
 * Checks the parts of EngineUtil that don't touch the scene: version numbers, text encodings, AES,
 * zip archives, HTTP with fallback servers and the copying of common scripts. Most are pure calls
 * compared with fixed results. The archive and script tests work in a TempFolder, and the HTTP
 * tests use local servers together with a HostStage, whose frames must be stepped for callbacks to
 * arrive.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Orvex.Client.Tests.Framework;
using Platform.Web;
using TestPeers;

namespace Orvex.Client.Tests.Host;

/// <summary>The engine library's versions, encodings, cipher, archives, fallback HTTP and development copy.</summary>
[Collection("Statics")]
public sealed class EngineUtilPlatformTests : IClassFixture<HttpTestServers>
{
    /// <summary>
    /// The servers are shared by all tests of this class, so a route set in one test stays for the
    /// next; the HTTP test keeps to its own "/fb/" path.
    /// </summary>
    private readonly HttpTestServer m_Http;

    public EngineUtilPlatformTests(HttpTestServers servers) => m_Http = servers.Http;

    /// <summary>
    /// The number is major * 1,000,000 + minor * 100 + patch, so 2.10.5 gives 2,000,000 + 1,000 + 5
    /// = 2001005. A fourth part is ignored.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1000203)]
    [InlineData("2.10.5", 2001005)]
    [InlineData("1.10.0", 1001000)]
    [InlineData("1.2.3.4", 1000203)]
    public void VersionNumbers(string name, int number) => Assert.Equal(number, EngineUtil.GetVersionNumber(name));

    /// <summary>
    /// Three numeric parts are required: too few parts and a part that isn't a number fail with the
    /// same exception type.
    /// </summary>
    [Theory]
    [InlineData("1.2")]
    [InlineData("1.x.3")]
    public void MalformedVersionsAreErrors(string name) => Assert.Throws<FormatException>(() => EngineUtil.GetVersionNumber(name));

    /// <summary>
    /// Dashes don't count, so "20240103" equals "2024-01-03". A null version makes all four
    /// comparisons false, so a false "less" doesn't imply "greater or equal".
    /// </summary>
    [Theory]
    [InlineData("2024-01-02", "20240103", true, true, false, false)]
    [InlineData("20240103", "2024-01-03", false, true, false, true)]
    [InlineData("", "1", false, false, false, false)]
    [InlineData("1", null, false, false, false, false)]
    public void AssetVersions(string? a, string? b, bool less, bool lessEquals, bool greater, bool greaterEquals) =>
        Assert.Equal((less, lessEquals, greater, greaterEquals),
            (EngineUtil.LessAssetVersion(a, b), EngineUtil.LessEqualsAssetVersion(a, b), EngineUtil.GreaterAssetVersion(a, b), EngineUtil.GreaterEqualsAssetVersion(a, b)));

    /// <summary>
    /// The id is the last segment after a trailing slash is dropped; text without a slash is
    /// returned whole.
    /// </summary>
    [Theory]
    [InlineData("http://cdn/a/b/", "b")]
    [InlineData("http://cdn/a/b", "b")]
    [InlineData("plain", "plain")]
    public void BuildIdsFromAddresses(string url, string id) => Assert.Equal(id, EngineUtil.GetBuildIDByUrl(url));

    [Theory]
    [InlineData(0L, "2")]
    [InlineData(31L, "Z")]
    [InlineData(32L, "32")]
    [InlineData(1000L, "ZA")]
    [InlineData(123456789L, "5PRMAP")]
    [InlineData(long.MaxValue, "9ZZZZZZZZZZZZ")]
    public void Base32RoundTrips(long value, string text)
    {
        Assert.Equal(text, EngineUtil.ChangeLongToBase32(value));
        Assert.Equal(value, EngineUtil.ChangeBase32ToLong(text));
        Assert.Equal(value, EngineUtil.ChangeBase32ToLong(text.ToLowerInvariant()));
    }

    [Theory]
    [InlineData("5PR0AP")]
    [InlineData("1")]
    [InlineData("I")]
    [InlineData("o")]
    public void Base32OutsideTheAlphabetIsMinusOne(string text) => Assert.Equal(-1, EngineUtil.ChangeBase32ToLong(text));

    [Fact]
    public void EncodingsAndTheirEdges()
    {
        Assert.Equal(0, EngineUtil.ChangeBase32ToLong(""));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineUtil.ChangeLongToBase32(-1));
        // Each byte becomes two lower-case hex digits with a leading zero: 1 is "01" and 171 is
        // "ab".
        Assert.Equal("01ab", EngineUtil.ByteToString([1, 171]));
        Assert.Equal("", EngineUtil.ByteToString([]));
        var guid = EngineUtil.GenerateGUID();
        // Sixteen bytes fill five groups of three with one byte left over: six groups of four
        // characters, the last padded with "==".
        Assert.Equal(24, guid.Length);
        Assert.EndsWith("==", guid);
        Assert.Equal(16, Convert.FromBase64String(guid).Length);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void AesCbcRoundTripsWithTheScriptsKey(int keyLength)
    {
        var key = RandomNumberGenerator.GetBytes(keyLength);
        var iv = RandomNumberGenerator.GetBytes(16);
        var plain = Encoding.UTF8.GetBytes("小岛的存档 · save 17");
        var sealedBytes = EngineUtil.AesEncrypt(plain, key, iv);
        // Padding fills the last block, so the output length is a multiple of the 16-byte AES
        // block whatever the length of the text.
        Assert.Equal(0, sealedBytes.Length % 16);
        Assert.Equal(plain, EngineUtil.AesDecrypt(sealedBytes, key, iv));
        var wrong = RandomNumberGenerator.GetBytes(keyLength);
        Assert.ThrowsAny<CryptographicException>(() => EngineUtil.AesDecrypt(sealedBytes, wrong, iv) is var p && p.SequenceEqual(plain) ? throw new CryptographicException("same") : p);
    }

    [Fact]
    public void AesRefusesKeysAndVectorsOfTheWrongSize()
    {
        // A wrong key size and a wrong vector size raise different exception types, so a caller
        // that catches one doesn't catch the other.
        Assert.ThrowsAny<CryptographicException>(() => EngineUtil.AesEncrypt([1], new byte[15], new byte[16]));
        Assert.ThrowsAny<ArgumentException>(() => EngineUtil.AesEncrypt([1], new byte[16], new byte[8]));
    }

    [Fact]
    public void CompressionZipsAFolderWithOrWithoutItsName()
    {
        using var folder = new TempFolder().With("logs/a.txt=alpha", "logs/sub/b.txt=beta");
        EngineUtil.Compression(folder["logs"], folder["plain.zip"], false);
        EngineUtil.Compression(folder["logs"], folder["named.zip"], 2, true);
        // Separators are normalised and names sorted, so neither the platform's slash nor the
        // order of entries matters. The using block also closes the archive before the overwrite
        // check below; that IOException then comes from the file existing, not from it being open.
        using (var plain = ZipFile.OpenRead(folder["plain.zip"]))
            Assert.Equal(["a.txt", "sub/b.txt"], plain.Entries.Select(e => e.FullName.Replace('\\', '/')).Order());
        using (var named = ZipFile.OpenRead(folder["named.zip"]))
        {
            Assert.All(named.Entries, e => Assert.StartsWith("logs/", e.FullName.Replace('\\', '/')));
            // Level 2 stores data without compressing it, so a non-empty entry has equal lengths.
            // Level 3 is refused further down.
            Assert.Contains(named.Entries, e => e.CompressedLength == e.Length && e.Length > 0);
        }
        Assert.Throws<IOException>(() => EngineUtil.Compression(folder["logs"], folder["plain.zip"], false));
        Assert.Throws<DirectoryNotFoundException>(() => EngineUtil.Compression(folder["none"], folder["x.zip"], false));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineUtil.Compression(folder["logs"], folder["y.zip"], 3, false));
    }

    [Fact]
    public void FallbackAddressesKeepThePathOfTheOriginal()
    {
        using var stage = new HostStage();
        // The original's path is appended to each base address as it stands, so a base that ends
        // in a slash gives a double slash.
        Assert.Equal(["http://b1/e/x.json", "http://b2//e/x.json"], EngineUtil.GetEntryFallbackUrls("https://origin/e/x.json", ["http://b1", "http://b2/"]));
        Assert.Equal(["http://b1/p"], EngineUtil.GetEntryFallbackUrls("http://o/p", ["http://b1"]));
        Assert.Empty(EngineUtil.GetEntryFallbackUrls("http://o/p", []));
        // Checked before the next call, so the error found at the end must come from the address
        // without a path.
        Assert.Empty(stage.Errors);
        Assert.Empty(EngineUtil.GetEntryFallbackUrls("https://no-path", ["http://b1"]));
        Assert.Contains(stage.Errors, e => e.StartsWith("解析FallbackURL失败: ", StringComparison.Ordinal));
    }

    [Fact]
    public void HttpFallsBackOneServerAtATimeUntilOneAnswers()
    {
        // Started before the stage: its main-thread context would take the servers' continuations.
        using var second = HttpTestServer.Start();
        using var third = HttpTestServer.Start();
        using var stage = new HostStage();
        m_Http.Route("/fb/entry.json", HttpRoute.Code(404));
        second.Route("/fb/entry.json", HttpRoute.Text("entry"));
        third.Route("/fb/entry.json", HttpRoute.Text("never"));
        var calls = new List<(int Code, string Error, string? Body, string Url)>();
        var updated = new List<HttpRequest>();
        EngineUtil.HttpGetFallback(m_Http.Url("/fb/entry.json"), [Base(second), Base(third)],
            (code, error, bytes, url, _) => calls.Add((code, error, bytes is null ? null : Encoding.UTF8.GetString(bytes), url)), updated.Add, 5);
        // Requests complete on other threads, so the host is stepped until the callback has
        // arrived or 20 seconds are over.
        Assert.True(stage.Host.RunUntil(() => calls.Count > 0, TimeSpan.FromSeconds(20)));
        // Further frames give a second callback the chance to show up, which the Single check
        // would then catch.
        stage.Step(3);
        var call = Assert.Single(calls);
        Assert.Equal((0, "entry"), (call.Code, call.Body));
        Assert.Equal(second.Url("/fb/entry.json"), call.Url);
        // The request hook runs once per server tried: the 404 and the one that answered. The
        // third server is never asked.
        Assert.Equal(2, updated.Count);
        Assert.Equal(5, updated[0].Request.Timeout);
        Assert.DoesNotContain(third.Received, r => r.Path == "/fb/entry.json");

        second.Route("/fb/entry.json", HttpRoute.Code(500));
        third.Route("/fb/entry.json", HttpRoute.Code(404));
        // The wait below ends as soon as the list has an entry, so a leftover from the first round
        // would end it at once.
        calls.Clear();
        EngineUtil.HttpGetFallback(m_Http.Url("/fb/entry.json"), [Base(second), Base(third)],
            (code, error, bytes, url, _) => calls.Add((code, error, null, url)), null, 5);
        Assert.True(stage.Host.RunUntil(() => calls.Count > 0, TimeSpan.FromSeconds(20)));
        stage.Step(3);
        var failed = Assert.Single(calls);
        // When all servers fail there is still a single callback, carrying the address of the last
        // one tried.
        Assert.Equal(2, failed.Code);
        Assert.Equal(third.Url("/fb/entry.json"), failed.Url);
        Assert.Equal(2, failed.Error.Split(" - ").Length - 1);
    }

    /// <summary>
    /// The trailing slash is cut because fallback addresses are joined without checking for one,
    /// and the routes expect a single slash.
    /// </summary>
    private static string Base(HttpTestServer server) => server.BaseAddress.ToString().TrimEnd('/');

    [Fact]
    public void TheCommonScriptsAreCopiedAndTheirImportListRewritten()
    {
        using var folder = new TempFolder().With("Common/Scripts/Util.script=var u = 1", "Common/Scripts/Text.script=var t = 2",
            "game/Assets/ScriptOrvex/Game/Common/Old.orv=gone", "game/Assets/ScriptOrvex/Game/Common/ImportCommon.orv=stale");
        var previous = Environment.CurrentDirectory;
        // CopyCommonScript finds its folders relative to the current directory, which belongs to
        // the whole process. The finally block puts it back even after a failed assertion, and
        // before the temporary folder is disposed.
        Environment.CurrentDirectory = folder["game"];
        try
        {
            Assert.True(EngineUtil.CopyCommonScript());
            var target = folder["game/Assets/ScriptOrvex/Game/Common"];
            // A copied script changes its ending from .script to .im.orv. Files in the target
            // without a source, such as Old.orv, are removed, and the import list is rebuilt with
            // one line per script.
            Assert.Equal("var u = 1", File.ReadAllText(Path.Combine(target, "Util.im.orv")));
            Assert.False(File.Exists(Path.Combine(target, "Old.orv")));
            var imports = File.ReadAllText(Path.Combine(target, "ImportCommon.orv")).Split('\n', StringSplitOptions.RemoveEmptyEntries).Order();
            Assert.Equal(["#import 'Common/Text.im.orv'", "#import 'Common/Util.im.orv'"], imports);
            Assert.False(EngineUtil.CopyCommonScript()); // nothing changed since
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }
        Assert.False(EngineUtil.CopyCommonScript()); // no checkout beside this folder
    }
}
