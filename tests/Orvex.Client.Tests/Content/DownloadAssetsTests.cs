/*
 * Drives the download state machines against a test content server and checks the way from the
 * list request to the installed result. HotUpdateContent supplies the server, its folder, the data
 * folder and the log, while a ResourceManager supplies the package list that the server's list is
 * compared with. A run starts with Execute, waits at PreDownload when there is something to fetch,
 * goes on after StartDownloadFile and ends in Finished or Error. RunTo waits for such a status,
 * and Watch records the statuses in m_Told for the assertions. Staged files take effect through
 * CopyDownloadResource, which the tests call after the run.
 */
using System.Text;
using Orvex.Resource;
using TestPeers;
using static Orvex.Resource.DownloadStatus;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because the staging
/// folders come from static members of ResourceConst.
/// </summary>
[Collection("Statics")]
public sealed class DownloadAssetsTests : IDisposable
{
    private const string Main = "assetbundles";
    private readonly HotUpdateContent m_Content = new();
    private readonly ResourceManager<QZFileList> m_Manager = new();
    /// <summary>
    /// Statuses in the order they were reported, each with its error or null. The last entry,
    /// m_Told[^1], holds the error text once a run has failed.
    /// </summary>
    private readonly List<(DownloadStatus Status, string? Error)> m_Told = [];

    public void Dispose() => m_Content.Dispose();

    /// <summary>
    /// Must be called before Execute, or the first statuses are missing from m_Told. It hands back
    /// the same machine so that it can wrap a constructor call.
    /// </summary>
    private DownloadAssets<QZFileList> Watch(DownloadAssets<QZFileList> machine)
    {
        machine.OnStatus = (status, error) => m_Told.Add((status, error));
        return machine;
    }

    /// <summary>
    /// With breakpoint set, the machine may continue from partial data left in the staging folder;
    /// the resume tests depend on it.
    /// </summary>
    private DownloadAssets<QZFileList> MainMachine(bool breakpoint = false)
    {
        var machine = Watch(new DownloadMainAB<QZFileList>(m_Manager, m_Content.ListUrl(Main), m_Content.AssetsUrl(Main)));
        machine.IsBreakpoint = breakpoint;
        return machine;
    }

    /// <summary>
    /// Callers usually name Error beside the status they hope for. A failed run then ends the wait
    /// at once, and the following assertion shows the wrong status instead of a timeout.
    /// </summary>
    private void RunTo(DownloadAssets<QZFileList> machine, params DownloadStatus[] ends) =>
        m_Content.RunUntil(() => ends.Contains(machine.Status), "the machine reached " + string.Join(" or ", ends));

    // A fresh run of the same machine, through the download question, to its end: it must finish.
    private void RunAgainToFinished(DownloadAssets<QZFileList> machine)
    {
        // Drops the statuses of the failed run, so that m_Told describes this one alone.
        m_Told.Clear();
        machine.Execute();
        RunTo(machine, PreDownload);
        machine.StartDownloadFile();
        RunTo(machine, Finished, Error);
        Assert.Equal(Finished, machine.Status);
    }

    /// <summary>The package's main list with "ui/main.bundle" replaced by a new bundle on the server.</summary>
    private (QZFileList List, FileList.Asset Asset) NewerMainList(string title = "new title")
    {
        // Starting from the package's entries leaves one difference between server and package, so
        // exactly one file has to be fetched.
        var list = HotUpdateContent.Copy(m_Manager.MainAssetsLoader.PackageAssets);
        list.ID = Main;
        list.Version = "68";
        list.BuildID = "20260105-000000";
        var asset = m_Content.Serve(Main, "ui/main.bundle", SampleContent.TextBundle("ui/main.bundle", "title.txt", title));
        list.Assets["ui/main.bundle"] = asset;
        // The list is written last, once it holds the new asset. A test that changes the returned
        // list afterwards has to write it again.
        m_Content.WriteList(Main, list);
        return (list, asset);
    }

    /// <summary>
    /// Where a fetched file lies before it is installed; the partial data uses the same path with
    /// ".temp" and ".version" added.
    /// </summary>
    private string Staged(string set, string name) => m_Content.Data["AssetBundlesDownload/" + set + "/" + name];

    [Fact]
    public void ANewerListWalksEveryStateAndTheInstalledResultServesTheNewContent()
    {
        var (_, asset) = NewerMainList();
        var machine = MainMachine();
        machine.StartDownloadFile(); // nothing before PreDownload
        machine.Execute();
        RunTo(machine, PreDownload, Error);
        // The early StartDownloadFile left no trace: the statuses start with RequestAssets and
        // stop at PreDownload.
        Assert.Equal([RequestAssets, CheckAssets, CheckAssetsOver, PreDownload], m_Told.Select(t => t.Status));
        Assert.True(machine.IsDownloaded);
        // The count and the size cover the changed bundle alone, and progress is still 0 because
        // nothing has been transferred yet.
        Assert.Equal((1, asset.size, 0.0), (machine.DownloadFileCount, machine.DownloadTotalBytes, machine.DownloadProgress));
        Assert.Contains(m_Content.Log.Texts("info"), t => t.StartsWith("需要下载文件数量 : 1  总大小 : "));
        // Five more frames would be enough to show a machine that went on by itself.
        m_Content.Sample.Host.Step(5);
        Assert.Equal(PreDownload, machine.Status); // waits for the go-ahead

        machine.StartDownloadFile();
        RunTo(machine, Finished, Error);
        Assert.Equal([RequestAssets, CheckAssets, CheckAssetsOver, PreDownload, Download, DownloadOver, Finished], m_Told.Select(t => t.Status));
        Assert.All(m_Told, t => Assert.Null(t.Error));
        // The index counts finished files, so it equals the file count at the end, and progress
        // reaches 1.
        Assert.Equal((1, asset.size, 1.0), (machine.DownloadIndex, machine.DownloadedBytes, machine.DownloadProgress));
        Assert.Equal(1, m_Content.Server.Requests(HotUpdateContent.Stored(Main, "ui/main.bundle", asset)));

        // The staging list names only what the package does not supply, with the server's stamps.
        var staged = AssetsLoader.ReadFileList<QZFileList>(ResourceConst.DownloadAssetBundlesMainPath);
        Assert.Equal(["ui/main.bundle"], staged.Assets.Keys);
        Assert.Equal(("68", "20260105-000000"), (staged.Version, staged.BuildID));
        // The loader's own list was never touched.
        Assert.Empty(m_Manager.MainAssetsLoader.StorageAssets.Assets);

        // Staged files are installed first, then the manager is shut down, and then the title is
        // read. The package's own bundle says "main title", so "new title" proves that the
        // installed one is preferred.
        m_Manager.CopyDownloadResource();
        m_Manager.Shutdown();
        Assert.Equal("new title", m_Manager.LoadString("ui/main", "title"));
        Assert.Equal("68", m_Manager.MainAssetsLoader.NewAssets.Version);
    }

    [Fact]
    public void AListLikeThePackageFetchesNothingAndAnInstalledFileTheServerDropsStaysListed()
    {
        // Installed earlier: a bundle the server no longer names.
        var installed = new QZFileList { ID = Main, Version = "60" };
        // Puts the bundle in the staging folder, and the next two lines write its list and install
        // both, just as a finished earlier run would have done.
        installed.Assets["old.bundle"] = m_Content.Sample.Stage(Main, "old.bundle", SampleContent.TextBundle("old.bundle", "old.txt", "old"));
        AssetsLoader.WriteFileList(ResourceConst.DownloadAssetBundlesMainPath, installed);
        m_Manager.CopyDownloadResource();

        var list = HotUpdateContent.Copy(m_Manager.MainAssetsLoader.PackageAssets);
        list.ID = Main;
        // Apart from its ID this list equals the package's, so the comparison finds nothing to
        // fetch.
        m_Content.WriteList(Main, list);
        var machine = MainMachine();
        machine.Execute();
        RunTo(machine, Finished, Error);
        // PreDownload and Download are skipped: with no file to fetch there is no question to ask,
        // and Execute alone leads to Finished.
        Assert.Equal([RequestAssets, CheckAssets, CheckAssetsOver, Finished], m_Told.Select(t => t.Status));
        Assert.False(machine.IsDownloaded);
        // The one request is the list itself.
        Assert.Equal(1, m_Content.Server.TotalRequests);

        var staged = AssetsLoader.ReadFileList<QZFileList>(ResourceConst.DownloadAssetBundlesMainPath);
        // The package does not supply old.bundle, so the new staging list must go on naming it.
        // Without that entry, the next install would lose track of a file that is still in use.
        Assert.Equal(["old.bundle"], staged.Assets.Keys);
        m_Manager.CopyDownloadResource();
        m_Manager.Shutdown();
        Assert.Equal("old", m_Manager.LoadString("old", "old"));
    }

    /// <summary>
    /// The limit lies between the two cases: 20 changed tables are fetched one by one, while 21 are
    /// replaced by the one bundle that holds them.
    /// </summary>
    [Theory]
    [InlineData(20, 20)]
    [InlineData(21, 1)]
    public void ManyDataTableFilesFetchTheSingleBundleInstead(int files, int fetched)
    {
        const string set = "blueprints";
        var list = new QZFileList { ID = set, Version = "47" };
        for (int i = 0; i < files; i++) list.Assets["t" + i + ".bytes"] = m_Content.Serve(set, "t" + i + ".bytes", "table " + i);
        var bundle = File.ReadAllBytes(m_Content.Sample.Packaged(Main, "blueprints.bundle"));
        // ABInfo describes the bundle separately from Assets, so the bundle does not count as one
        // of the table files.
        list.ABInfo = m_Content.Serve(set, "blueprints.bundle", bundle);
        m_Content.WriteList(set, list);

        var machine = Watch(new DownloadBlueprints<QZFileList>(m_Manager, m_Content.ListUrl(set), m_Content.AssetsUrl(set)));
        machine.Execute();
        RunTo(machine, PreDownload, Error);
        Assert.Equal((fetched, files > 20), (machine.DownloadFileCount, machine.IsDownloadBlueprintsAB));
        machine.StartDownloadFile();
        RunTo(machine, Finished, Error);
        Assert.Equal(Finished, machine.Status);
        // One more than the fetched files, for the list: 21 requests in the first case and 2 in
        // the second.
        Assert.Equal(fetched + 1, m_Content.Server.TotalRequests);

        var staged = AssetsLoader.ReadFileList<QZFileList>(ResourceConst.DownloadBlueprintsPath);
        if (files > 20)
        {
            // The staging list names what was really fetched, so the 21 table names must not
            // appear in it.
            Assert.Equal(["blueprints.bundle"], staged.Assets.Keys);
            m_Manager.CopyDownloadResource();
            // After the install the bundle has to be known to the main loader, since no separate
            // table files exist in this case.
            Assert.True(m_Manager.MainAssetsLoader.StorageAB.ContainsKey("blueprints.bundle"));
        }
        else
        {
            Assert.Equal(files, staged.Assets.Count);
            m_Manager.CopyDownloadResource();
            // Reads one table back through the manager, which shows that the installed file is
            // used and not merely listed.
            Assert.Equal("table 3", Encoding.UTF8.GetString(m_Manager.LoadBlueprints("t3.bytes")!));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ListAddressesAreTriedInOrder(bool bothFail)
    {
        NewerMainList();
        // The first address always answers 500, so the run can reach PreDownload only by going on
        // to the second.
        m_Content.Server.SetFault("first/FileList.json", ContentFault.Code(500));
        if (bothFail) m_Content.Server.SetFault(Main + "/FileList.json", ContentFault.Code(503));
        var machine = Watch(new DownloadMainAB<QZFileList>(m_Manager, [m_Content.ListUrl("first"), m_Content.ListUrl(Main)], m_Content.AssetsUrl(Main)));
        machine.Execute();
        RunTo(machine, PreDownload, Error);
        if (!bothFail)
        {
            // One working address is enough; the failure of the first does not end the run.
            Assert.Equal(PreDownload, machine.Status);
            return;
        }
        var error = m_Told[^1].Error!;
        Assert.Equal(Error, m_Told[^1].Status);
        Assert.StartsWith("请求列表失败 : ", error);
        // Behind the prefix stands one line per address, in the order tried, so 500 comes before
        // 503.
        var lines = error["请求列表失败 : ".Length..].Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("responseCode : 500", lines[0]);
        Assert.EndsWith("responseCode : 503", lines[1]);
        // The same text goes to the error log with its own prefix in front.
        Assert.Contains("下载出错 : " + error, m_Content.Log.Texts("error"));
    }

    [Fact]
    public void AListThatIsNotJsonFailsTheRun()
    {
        Directory.CreateDirectory(m_Content.ServerFolder[Main]);
        // The text stops after the colon, so it arrives as a successful answer and fails only when
        // it is parsed.
        File.WriteAllText(m_Content.ServerFolder[Main + "/FileList.json"], "{\"Assets\":");
        var machine = MainMachine();
        machine.Execute();
        RunTo(machine, Error);
        // The message holds the address and the received text; the parser's own words follow the
        // last dash and are left out of the comparison.
        Assert.StartsWith("文件下载错误,json解析失败 " + m_Content.ListUrl(Main) + " : {\"Assets\": - ", m_Told[^1].Error);
    }

    [Fact]
    public void PauseLetsTheRunningFileFinishAndContinueFetchesTheNext()
    {
        var list = HotUpdateContent.Copy(m_Manager.MainAssetsLoader.PackageAssets);
        list.ID = Main;
        // Both entries are missing from the package, so two files are due, and the test relies on
        // a.bundle being fetched first.
        var first = list.Assets["a.bundle"] = m_Content.Serve(Main, "a.bundle", "first");
        list.Assets["b.bundle"] = m_Content.Serve(Main, "b.bundle", "second");
        m_Content.WriteList(Main, list);
        // The delay keeps a.bundle in transfer while Pause is called; an instant answer could
        // finish before the pause has any meaning.
        m_Content.Server.SetFault(HotUpdateContent.Stored(Main, "a.bundle", first), ContentFault.Slow(TimeSpan.FromMilliseconds(200)));
        var machine = MainMachine();
        machine.Execute();
        RunTo(machine, PreDownload);
        machine.StartDownloadFile();
        machine.Pause();
        m_Content.RunUntil(() => machine.DownloadIndex == 1, "the first file finished");
        // Ten frames give a machine that ignores the pause the chance to ask for b.bundle.
        m_Content.Sample.Host.Step(10);
        Assert.Equal((Download, 1, true), (machine.Status, machine.DownloadIndex, machine.IsPaused));
        // The list and a.bundle make two requests, so b.bundle has not been asked for.
        Assert.Equal(2, m_Content.Server.TotalRequests);

        machine.Continue();
        // Continue is enough to go on; StartDownloadFile is not called a second time.
        RunTo(machine, Finished, Error);
        Assert.Equal((Finished, false), (machine.Status, machine.IsPaused));
        Assert.Equal("second", File.ReadAllText(Staged(Main, "b.bundle")));
    }

    [Fact]
    public void AFileWithTheWrongMd5EndsInErrorAndNothingIsInstalled()
    {
        var (list, asset) = NewerMainList();
        // The size stays true and only the md5 differs, so a check of the size alone would let the
        // file through.
        var listed = new FileList.Asset { size = asset.size, md5 = new string('0', 32) };
        list.Assets["ui/main.bundle"] = listed;
        // The server holds the file under the name the list gives.
        File.Copy(m_Content.ServerFolder[HotUpdateContent.Stored(Main, "ui/main.bundle", asset)], m_Content.ServerFolder[HotUpdateContent.Stored(Main, "ui/main.bundle", listed)]);
        m_Content.WriteList(Main, list);
        var machine = MainMachine();
        machine.Execute();
        RunTo(machine, PreDownload);
        machine.StartDownloadFile();
        RunTo(machine, Error);
        var url = m_Content.AssetsUrl(Main) + listed.GetName("ui/main.bundle");
        // The message sets the listed md5 and size against those measured on the received file,
        // which are the values of the asset really served.
        Assert.Equal(string.Format("文件下载错误 {0}, 文件检测错误 http:{1}({2}) -> local:{3}({4})", url, listed.md5, listed.size, asset.md5, asset.size), m_Told[^1].Error);
        // The staging list is what makes staged files installable. Because it is missing after an
        // error, the copy below installs nothing and the package's title stays.
        Assert.False(File.Exists(ResourceConst.DownloadAssetBundlesMainPath + ResourceConst.FileListName));

        m_Manager.CopyDownloadResource();
        m_Manager.Shutdown();
        Assert.Equal("main title", m_Manager.LoadString("ui/main", "title"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHalfFetchedFileResumesWithARangeAndAServerIgnoringItStillSucceeds(bool ignoreRange)
    {
        var (_, asset) = NewerMainList();
        var bytes = File.ReadAllBytes(m_Content.ServerFolder[HotUpdateContent.Stored(Main, "ui/main.bundle", asset)]);
        // What a stopped app left: the first 40 bytes and the version they belong to.
        var staged = Staged(Main, "ui/main.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        // The resume data is a pair: ".temp" holds the received bytes, and ".version" holds md5
        // and size joined by an underscore. The values match the server's entry here, so the 40
        // bytes count as the start of the same file.
        File.WriteAllBytes(staged + ".temp", bytes[..40]);
        File.WriteAllText(staged + ".version", asset.md5 + "_" + asset.size);
        var stored = HotUpdateContent.Stored(Main, "ui/main.bundle", asset);
        if (ignoreRange) m_Content.Server.SetFault(stored, new ContentFault { IgnoreRange = true });

        var machine = MainMachine(breakpoint: true);
        machine.Execute();
        RunTo(machine, PreDownload);
        machine.StartDownloadFile();
        RunTo(machine, Finished, Error);
        Assert.Equal(Finished, machine.Status);
        Assert.Equal(40, machine.BreakPointPosition);
        // The offset equals the number of bytes already held: bytes 0 to 39 are there, so the
        // request starts at 40. It is sent in both cases, because the client cannot know
        // beforehand that the server will ignore it.
        Assert.Equal("bytes=40-", m_Content.Server.Received.Single(r => r.Path == "/" + stored).Header("Range"));
        // When the range is ignored the whole file arrives. Equal bytes prove that it replaced the
        // 40 old ones, since appending would have made the file 40 bytes too long.
        Assert.Equal(bytes, File.ReadAllBytes(staged));
        Assert.False(File.Exists(staged + ".temp"));
        Assert.False(File.Exists(staged + ".version"));
    }

    [Theory]
    [InlineData(0L)] // the whole file after all: it replaces the partial data in the same run
    [InlineData(20L)] // overlapping the partial data
    [InlineData(60L)] // leaving a gap after it
    public void APartThatDoesNotContinueTheHalfFetchedFileIsNeverAppended(long from)
    {
        var (_, asset) = NewerMainList();
        var stored = HotUpdateContent.Stored(Main, "ui/main.bundle", asset);
        var staged = Staged(Main, "ui/main.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        File.WriteAllBytes(staged + ".temp", File.ReadAllBytes(m_Content.ServerFolder[stored])[..40]);
        File.WriteAllText(staged + ".version", asset.md5 + "_" + asset.size);
        // The server answers with a part starting at this offset, whatever the request asked for.
        m_Content.Server.SetFault(stored, new ContentFault { RangeFrom = from });

        var machine = MainMachine(breakpoint: true);
        machine.Execute();
        RunTo(machine, PreDownload);
        machine.StartDownloadFile();
        RunTo(machine, Finished, Error);
        // The request is right in all three cases; what differs is the answer.
        Assert.Equal("bytes=40-", m_Content.Server.Received.Last(r => r.Path == "/" + stored).Header("Range"));
        if (from == 0)
        {
            Assert.Equal(Finished, machine.Status);
            Assert.True(asset.IsSame(staged));
            return;
        }
        Assert.Equal(Error, machine.Status);
        // For 20 the quoted range begins "bytes 20-" and ends at size - 1, because the last
        // position in a range is inclusive.
        Assert.Contains($"the answer's range \"bytes {from}-{asset.size - 1}/{asset.size}\" does not continue the 40 bytes", m_Told[^1].Error);
        // The partial data has to go as well: if it stayed, the next run would ask for the same
        // range and fail in the same way.
        Assert.False(File.Exists(staged) || File.Exists(staged + ".temp"));

        // With the partial data gone the next run asks for the whole file.
        RunAgainToFinished(machine);
        Assert.Null(m_Content.Server.Received.Last(r => r.Path == "/" + stored).Header("Range"));
        Assert.True(asset.IsSame(staged));
    }

    [Fact]
    public void ADroppedConnectionFailsTheRunAndTheNextRunResumes()
    {
        var (_, asset) = NewerMainList();
        var stored = HotUpdateContent.Stored(Main, "ui/main.bundle", asset);
        // The server breaks off after 50 bytes of the body, which leaves a real partial file
        // instead of one written by the test.
        m_Content.Server.SetFault(stored, ContentFault.Cut(50));
        var machine = MainMachine(breakpoint: true);
        machine.Execute();
        RunTo(machine, PreDownload);
        machine.StartDownloadFile();
        RunTo(machine, Error);
        Assert.StartsWith("下载文件 " + m_Content.AssetsUrl(Main) + asset.GetName("ui/main.bundle") + " 失败 : ", m_Told[^1].Error);

        // The fault would hit the second run too, so it is removed first.
        m_Content.Server.ClearFault(stored);
        RunAgainToFinished(machine);
        // What arrived before the reset: the 50 bytes sent, unless a busy machine read too late.
        var kept = machine.BreakPointPosition;
        Assert.InRange(kept, 0, 50);
        // With nothing kept there is no offset to continue from, and the request must carry no
        // Range header.
        Assert.Equal(kept > 0 ? "bytes=" + kept + "-" : null, m_Content.Server.Received.Last(r => r.Path == "/" + stored).Header("Range"));
        Assert.True(asset.IsSame(Staged(Main, "ui/main.bundle")));
    }

    /// <summary>
    /// Three ways out: upwards from the start, upwards after a harmless first folder, and a rooted
    /// path.
    /// </summary>
    [Theory]
    [InlineData("../../x")]
    [InlineData("ui/../../x")]
    [InlineData("/etc/x")]
    public void AListKeyLeavingTheFolderFailsTheRunAndTouchesNothing(string key)
    {
        var (list, _) = NewerMainList();
        list.Assets[key] = m_Content.Serve(Main, "x", "x");
        m_Content.WriteList(Main, list);
        // A file where the key points, relative to the staging folder.
        var outside = Path.GetFullPath(Path.Combine(ResourceConst.DownloadAssetBundlesMainPath, key.TrimStart('/')));
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllText(outside, "keep");
        // Taken after the "keep" file was written, so that the file belongs to the expected
        // listing.
        var before = m_Content.Data.Listing();

        var machine = MainMachine();
        machine.Execute();
        // PreDownload is among the ends so that a machine that accepts the key stops there and
        // fails the next assertion quickly.
        RunTo(machine, Error, PreDownload);
        Assert.Equal(Error, machine.Status);
        Assert.StartsWith("CheckAssets错误 : ", m_Told[^1].Error);
        Assert.Contains(key, m_Told[^1].Error);
        Assert.Equal("keep", File.ReadAllText(outside));
        // The comparison covers names and the line above covers the content: nothing was added,
        // removed or overwritten.
        Assert.Equal(before, m_Content.Data.Listing());
    }

    [Fact]
    public void MangledListsEndTheRunCleanly()
    {
        var (list, _) = NewerMainList();
        var text = Encoding.UTF8.GetBytes(JsonUtil.ToJson(list, JsonType.LibraryJson, false));
        var before = m_Content.Data.Listing();
        // A fixed seed gives the same damage on every run, so a failing round can be repeated.
        var random = new Random(2606);
        for (int round = 0; round < 40; round++)
        {
            // Each round damages a new copy, so changes do not add up over the rounds. Next(1, 8)
            // gives one to seven bytes.
            var mangled = (byte[])text.Clone();
            for (int n = random.Next(1, 8); n > 0; n--) mangled[random.Next(mangled.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(m_Content.ServerFolder[Main + "/FileList.json"], mangled);
            var machine = MainMachine();
            machine.Execute();
            // Any of the three ends is accepted, because some damage still leaves a readable list.
            // The test fails when a machine throws or never comes to rest.
            RunTo(machine, Error, PreDownload, Finished);
        }
        // No mangled key reached past the staging and storage folders of the set.
        Assert.All(m_Content.Data.Listing().Except(before), f => Assert.Matches("^AssetBundles(Download)?/assetbundles/", f));
    }
}
