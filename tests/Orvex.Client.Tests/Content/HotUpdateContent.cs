using System.Text;
using Orvex.Client.Tests.Framework;
using Orvex.Resource;
using TestPeers;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// The sample content as the package, and a content server over an empty folder to which a test adds
/// its server lists ("{set}/FileList.json") and files under their stored names ("{set}/{name}_{size}_{md5}").
/// </summary>
public sealed class HotUpdateContent : IDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    public HotUpdateContent()
    {
        MainThreadUtility.Init();
        Server = ContentServer.Start(ServerFolder.Path);
    }

    public SampleContent Sample { get; } = new();
    public TempFolder ServerFolder { get; } = new();
    public ContentServer Server { get; }
    public RecordingLogger Log => Sample.Log;
    public TempFolder Data => Sample.Data;

    public string ListUrl(string set) => Server.Url(set + "/" + ResourceConst.FileListName);

    public string AssetsUrl(string set) => Server.Url(set + "/");

    /// <summary>Puts a file on the server under its stored name and returns its list entry.</summary>
    public FileList.Asset Serve(string set, string name, byte[] bytes)
    {
        var asset = new FileList.Asset { size = bytes.Length, md5 = FileUtil.GetMD5FromBuffer(bytes) };
        var path = ServerFolder[set + "/" + asset.GetName(name)];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return asset;
    }

    public FileList.Asset Serve(string set, string name, string text) => Serve(set, name, Encoding.UTF8.GetBytes(text));

    /// <summary>The server's path of a listed file, for faults and counters.</summary>
    public static string Stored(string set, string name, FileList.Asset asset) => set + "/" + asset.GetName(name);

    public void WriteList(string set, FileList list)
    {
        Directory.CreateDirectory(ServerFolder[set]);
        File.WriteAllText(ServerFolder[set + "/" + ResourceConst.FileListName], JsonUtil.ToJson(list, JsonType.LibraryJson, false));
    }

    /// <summary>A copy of a list through JSON, as a server would send it.</summary>
    public static QZFileList Copy(FileList list) =>
        AssetsLoader.ParseFileList<QZFileList>(JsonUtil.ToJson(list, JsonType.LibraryJson, false));

    public void RunUntil(Func<bool> condition, string what) => Assert.True(Sample.Host.RunUntil(condition, Bound), what);

    public void Dispose()
    {
        HttpUtil.Shutdown();
        Sample.Dispose();
        Server.Dispose();
        ServerFolder.Dispose();
    }
}
