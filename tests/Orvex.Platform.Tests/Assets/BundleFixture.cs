/*
 * Builds the sample "ui.bundle" in memory for the bundle tests to load, damage or compare. Ui adds
 * the entries to a new BundleWriter on each call, taking image bytes from Png and the prefab's
 * JSON from Template; only the sound is read from disk, out of the test output folder. The tests
 * assert the names, sizes, ids and counts used here, so a change to one has to be matched there.
 */
using System.Text;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

/// <summary>Small bundles built in memory for the tests.</summary>
public static class BundleFixture
{
    public static byte[] Png(int w, int h, Color color)
    {
        // One flat colour in a lossless format, so a test can read any pixel back and expect
        // exactly this colour.
        var t = new Texture2D(w, h);
        t.Fill(color);
        return t.EncodeToPng();
    }

    /// <summary>
    /// The ids 1, 2 and 10 are what "ref" values point to. NotRegistered, m_Missing, m_Callback and
    /// m_RegistrySlot are there to be left out with a warning, and record "b" gives no size so that
    /// the default shows.
    /// </summary>
    public const string Template = """
    {
      "name": "Panel", "id": 1, "layer": 5, "position": [1, 2, 3], "scale": [2, 2, 2],
      "components": [
        { "type": "TemplateProbe", "id": 2, "fields": {
            "m_Count": 7, "m_Speed": 2.5, "m_Label": "你好", "m_Mode": "Busy", "m_Tint": "#FF000080",
            "m_Offset": [1, 0, -1], "m_Numbers": [1, 2, 3], "Level": 4,
            "m_Records": [ { "key": "a", "size": [10, 20] }, { "key": "b" } ],
            "m_Target": { "ref": 10 }, "m_TargetTransform": { "ref": 10 }, "m_Renderer": { "ref": 10 },
            "m_Icon": { "asset": "logo", "bundle": "" }, "m_Notes": { "asset": "assets/ui/notes.txt" },
            "m_Callback": { "ref": 1 }, "m_Missing": 3 } },
        { "type": "NotRegistered" }
      ],
      "children": [
        { "name": "Icon", "id": 10, "active": false, "rotation": [0, 0, 90],
          "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "asset": "assets/ui/logo.png" }, "SortingOrder": 3, "m_RegistrySlot": 9 } } ] }
      ]
    }
    """;

    /// <summary>A bundle "ui.bundle" with one asset of every kind.</summary>
    public static BundleWriter Ui()
    {
        var w = new BundleWriter("ui.bundle", ["common.bundle"]);
        w.Add(new BundleAssetInfo { Name = "assets/ui/logo.png", Kind = AssetKinds.Texture, File = "assets/ui/logo.png", PointFilter = true }, Png(8, 4, Color.Red));
        // Shares its name with the texture above and differs only by kind, so the requested type
        // decides which one is found. It has no File because its pixels come from the texture
        // entry.
        w.Add(new BundleAssetInfo { Name = "assets/ui/logo.png", Kind = AssetKinds.Sprite, Texture = "assets/ui/logo.png", Pivot = new(0.5f, 0f), PixelsPerUnit = 4 });
        // The right half of the 8 × 4 image: x from 4 to 8, full height.
        w.Add(new BundleAssetInfo { Name = "assets/ui/atlas/star", Kind = AssetKinds.Sprite, Texture = "assets/ui/logo.png", Rect = new Rect(4, 0, 4, 4) });
        w.Add(new BundleAssetInfo { Name = "assets/ui/notes.txt", Kind = AssetKinds.Text, File = "assets/ui/notes.txt" }, Encoding.UTF8.GetBytes("notes 笔记"));
        w.Add(new BundleAssetInfo { Name = "assets/ui/click.wav", Kind = AssetKinds.Sound, File = "assets/ui/click.wav", Format = "wav" },
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tiny.wav")));
        // Four bytes are enough here, as the test reads only the font's Format.
        w.Add(new BundleAssetInfo { Name = "assets/ui/body.ttf", Kind = AssetKinds.Font, File = "assets/ui/body.ttf", Format = "ttf" }, [0, 1, 0, 0]);
        w.Add(new BundleAssetInfo { Name = "assets/ui/hero.skel", Kind = AssetKinds.Skeleton, File = "assets/ui/hero.skel" }, Encoding.UTF8.GetBytes("{\"bones\":[]}"));
        w.Add(new BundleAssetInfo { Name = "assets/ui/panel.prefab", Kind = AssetKinds.Template, File = "assets/ui/panel.prefab" }, Encoding.UTF8.GetBytes(Template));
        return w;
    }
}
