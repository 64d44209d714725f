/*
 * Builds a complete packaged content set for tests from text entries and generated images. The
 * constructor writes them to a temporary source folder, packs that into Packed, mounts the result
 * and points the persistent data path at the empty Data folder. Tests then read the packaged
 * content, or use TextBundle and Stage to place newer bundles in the data folder. Paths, the
 * resource manager and loaded bundles are static state, so two instances must not be alive
 * together, and Dispose has to run before the next one is created.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Packer;
using Orvex.Resource;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Client.Tests.Content;

/// <summary>
/// A small content set packed and mounted as the package, with an empty data folder for what is
/// installed and staged:
///   base.bundle            "base.txt"
///   common.bundle          "frame.png", needs base
///   ui/main.bundle         "title.txt", "panel.prefab" (its image from common), needs common
///   datatable.bundle       the asset data tables and a 2 x 2 mask image
///   blueprints             "items.bytes", "scripts/Start.orv.bytes"
///   patches/p1             ui/main.bundle with its own "title.txt", and extra.bundle
/// </summary>
public sealed class SampleContent : IDisposable
{
    /// <summary>
    /// Written into content.json below and expected back by tests. Tests that stage a newer set use
    /// a later stamp, such as 20260105-000000.
    /// </summary>
    public const string BuildID = "20260101-100000";

    /// <summary>
    /// The field initializers save both paths before the constructor body mounts the package and
    /// redirects them.
    /// </summary>
    private readonly string m_PreviousData = ResourceConst.PersistentDataPath;
    private readonly string m_PreviousStreaming = App.StreamingAssetsPath;
    private readonly RecordingLogger.Scope m_Log;

    public SampleContent(params string[] moreSources)
    {
        Host = new HeadlessHost(dataPath: Data.Path);
        m_Log = RecordingLogger.Install(out var log);
        Log = log;
        // Each entry is a relative path, an equals sign and the file's text. The source folder is
        // needed only until Pack returns, so it is disposed of right after.
        using (var source = new TempFolder().With([.. Sources, .. moreSources]))
        {
            // Images are binary and cannot be text entries, so they are written separately, before
            // packing. Their folders already exist through the bundle.json entries.
            File.WriteAllBytes(source["bundles/common/frame.png"], Png(4, 4, Color.Green, _ => 1f));
            // The mask's left column is opaque, its right column clear.
            File.WriteAllBytes(source["bundles/datatable/mask.png"], Png(2, 2, Color.White, x => x == 0 ? 1f : 0f));
            Result = ContentPacker.Pack(source.Path, Packed.Path);
        }
        PackagedContent.Mount(Packed.Path);
        // The data path is set with a trailing slash, which the temporary folder's own path lacks.
        ResourceConst.PersistentDataPath = Data.Path + "/";
    }

    /// <summary>
    /// The tables hold deliberate edge cases: cloud IDs out of order (1, 3, 2), a face without a
    /// size and an NPC without faces. Bundle dependencies are given as folder names ("ui/main"),
    /// while the prefab names its sprite's bundle by file name ("common.bundle"). The first entry
    /// uses a $$ string so that single braces stay JSON and only the doubled ones insert BuildID.
    /// </summary>
    private static readonly string[] Sources =
    [
        $$"""content.json={"ID":"assetbundles","EngineVersion":"orvex-1","BuildID":"{{BuildID}}","BuildTime":"2026-01-01 10:00:00","Version":"67"}""",
        "bundles/base/bundle.json={}",
        "bundles/base/base.txt=base",
        """bundles/common/bundle.json={"dependencies":["base"]}""",
        """bundles/ui/main/bundle.json={"dependencies":["common"]}""",
        "bundles/ui/main/title.txt=main title",
        """bundles/ui/main/panel.prefab={"name":"Panel","components":[{"type":"SpriteRenderer","fields":{"Sprite":{"asset":"frame","bundle":"common.bundle"}}}]}""",
        "bundles/datatable/bundle.json={}",
        """
        bundles/datatable/CloudDataTable.asset={"type":"CloudDataTable","fields":{"m_DataArray":[
        {"m_ID":1,"m_Size":1,"m_TemplatePaths":["Cloud/small.prefab"]},
        {"m_ID":3,"m_Size":3,"m_TemplatePaths":["Cloud/large.prefab","Cloud/huge.prefab"]},
        {"m_ID":2,"m_Size":2,"m_TemplatePaths":["Cloud/middle.prefab"]}]}}
        """,
        """bundles/datatable/EffectDataTable.asset={"type":"EffectDataTable","fields":{"m_DataArray":[{"m_ID":7,"m_TemplatePath":"Effect/boom.prefab"}]}}""",
        """
        bundles/datatable/NPCDataTable.asset={"type":"NPCDataTable","fields":{"m_DataArray":[
        {"m_ID":5,"m_FaceDatas":[{"key":"smile","facePath":"Face/smile.png","size":[200,100]},{"key":"sad","facePath":"Face/sad.png"}]},
        {"m_ID":6}]}}
        """,
        """bundles/datatable/TileMaskDataTable.asset={"type":"TileMaskDataTable","fields":{"m_DataArray":[{"m_ID":1,"m_MaskTex":{"asset":"mask"}}]}}""",
        """
        bundles/datatable/ClientCommonData.asset={"type":"ClientCommonData","fields":{"m_EnableFoam":true,"m_RTCameraPosition":[1,2,3],
        "m_DataArray":[{"Key":"greeting","Value":"你好"},{"Key":"limit","Value":"8"}]}}
        """,
        """
        bundles/datatable/TMPStyleDataTable.asset={"type":"TMPStyleDataTable","fields":{
        "m_ColorStyles":[{"name":"gold","color":"#FFD700FF"}],
        "m_ShadowStyles":[{"name":"soft","style":"Shadow","distance":[1,-1],"styles":[{"style":"Outline"}]}],
        "m_SizeStyles":[12,24],
        "m_ColorGradients":[{"asset":"sunset"}]}}
        """,
        """bundles/datatable/sunset.asset={"type":"RichTextGradient","fields":{"TopLeft":"#FF0000FF"}}""",
        "blueprints/items.bytes=packaged items",
        "blueprints/scripts/Start.orv.bytes=function Start(restart) { }",
        "patches/p1/bundles/ui/main/bundle.json={}",
        "patches/p1/bundles/ui/main/title.txt=patch title",
        """patches/p1/bundles/extra/bundle.json={"dependencies":["ui/main"]}""",
        "patches/p1/bundles/extra/extra.txt=extra",
    ];

    /// <summary>
    /// Created by initializers, because the constructor's first statement already needs Data.Path.
    /// </summary>
    public TempFolder Packed { get; } = new();
    public TempFolder Data { get; } = new();
    public HeadlessHost Host { get; }
    public RecordingLogger Log { get; }
    public ContentPacker.Result Result { get; }

    /// <summary>The packaged file of a bundle of the main set ("assetbundles") or a patch ("patches/p1").</summary>
    public string Packaged(string set, string bundle) => Packed["packaged/AssetBundles/" + set + "/" + bundle];

    /// <summary>Writes a file into a staging folder (relative to "AssetBundlesDownload/") and returns its list entry.</summary>
    public FileList.Asset Stage(string folder, string name, byte[] bytes)
    {
        // Nothing is listed here: the caller must add the returned entry to a file list under the
        // bundle's name and write that list. Size and MD5 come from the bytes just written, so
        // they match the file.
        var path = Data["AssetBundlesDownload/" + folder + "/" + name];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return new FileList.Asset { size = bytes.Length, md5 = FileUtil.GetMD5FromBuffer(bytes) };
    }

    /// <summary>
    /// Builds a bundle in memory with a single UTF-8 text asset, without the packer. The asset name
    /// gets the "assets/" prefix here, so callers pass it without.
    /// </summary>
    public static byte[] TextBundle(string name, string asset, string text)
    {
        var writer = new BundleWriter(name);
        writer.Add(new BundleAssetInfo { Name = "assets/" + asset, Kind = AssetKinds.Text, File = "assets/" + asset }, System.Text.Encoding.UTF8.GetBytes(text));
        return writer.ToArray();
    }

    /// <summary>
    /// Alpha depends on the column alone and replaces the alpha of the given colour. The mask
    /// passes 1 for x = 0 and 0 for x = 1, giving one opaque and one clear column.
    /// </summary>
    private static byte[] Png(int w, int h, Color color, Func<int, float> alphaOfColumn)
    {
        var texture = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) texture.SetPixel(x, y, color with { A = alphaOfColumn(x) });
        return texture.EncodeToPng();
    }

    public void Dispose()
    {
        // The manager is reset and the bundles unloaded before the host goes away and the folders
        // with their files are deleted.
        ResourceManager.Reset();
        Bundle.UnloadAllBundles(true);
        Host.Dispose();
        m_Log.Dispose();
        ResourceConst.PersistentDataPath = m_PreviousData;
        App.StreamingAssetsPath = m_PreviousStreaming;
        Packed.Dispose();
        Data.Dispose();
    }
}
