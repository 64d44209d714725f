using System.Numerics;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.UI;
using PColor = Platform.Color;

namespace Orvex.Desktop;

/// <summary>
/// The night skies of the sample content, one scene each: a parallax 2D starfield with noise fog and
/// mip-chain bloom, a 3D starfield with a nebula, near stars and a flying camera under bloom and colour
/// grading, and a warp tunnel. Each comes as a template of the "sky" bundle; building a scene does
/// what scene tooling would have done beforehand: the meshes not built on start are built, and the
/// star materials are handed to the camera's bloom as the ones that glow. F2 steps from the launch
/// scene through the skies and back; the developer console (F1) has a button for each.
/// </summary>
public static class SkyScenes
{
    public const string BundleName = "sky.bundle";

    /// <summary>Scene names and the templates they show, in the order F2 visits them.</summary>
    public static readonly (string Scene, string Template, string Title)[] Skies =
    [
        ("Sky 2D", "sky2d", "夜空 2D · parallax stars and fog (arrow keys / WASD)"),
        ("Sky 3D", "sky3d", "夜空 3D · stars, nebula, bloom and grading (WASD, right mouse button)"),
        ("Warp", "warp", "曲速 · warp tunnel"),
    ];

    /// <summary>The packed content the skies come from (the program's own unless a test sets another).</summary>
    public static string? ContentFolder { get; private set; }

    public static void Register(string? contentFolder)
    {
        ContentFolder = contentFolder;
        ViewComponents.Register();
        foreach (var (scene, template, title) in Skies) Scenes.Register(scene, _ => Build(template, title));
    }

    public const string OptionGroup = "夜空";

    /// <summary>The console's options page gets a button for each sky and one back to the launch scene.</summary>
    public static void AddToConsole(Orvex.Debugger.OrvexDebugger console)
    {
        foreach (var (scene, template, _) in Skies)
            console.AddOptionButton(OptionGroup, scene, () => Scenes.Load(scene), "sky." + template);
        console.AddOptionButton(OptionGroup, LaunchScene.Name, () => Scenes.Load(LaunchScene.Name), "sky.launch");
    }

    /// <summary>The scene after <paramref name="current"/> in the F2 round, the launch scene last.</summary>
    public static string Next(string? current)
    {
        int at = Array.FindIndex(Skies, s => s.Scene == current);
        return at + 1 < Skies.Length ? Skies[at + 1].Scene : LaunchScene.Name;
    }

    private static Bundle? SkyBundle()
    {
        if (Bundle.FindOpen(BundleName) is { } open) return open;
        if (ContentFolder is not { } content) return null;
        var path = Path.Combine(content, "packaged", "AssetBundles", "assetbundles", BundleName);
        return File.Exists(path) ? Bundle.LoadFromFile(path) : null;
    }

    private static void Build(string template, string title)
    {
        var source = SkyBundle()?.LoadAsset<SceneObject>(template);
        if (source is null)
        {
            PlatformLog.Warning($"The sky \"{template}\" needs the packed sample content with {BundleName} (./run.sh packs it).");
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.BackgroundColor = PColor.Black;
            Overlay(title + " — no packed content", null);
            return;
        }
        var sky = PlatformObject.Instantiate(source);
        Prepare(sky);
        Overlay(title, sky.GetComponentInChildren<CameraBloomCopyURP>());
    }

    /// <summary>
    /// Builds the meshes that are not built on start and marks the star materials as the ones whose
    /// light blooms: what scene tooling stores with a scene ahead of play.
    /// </summary>
    public static void Prepare(SceneObject sky)
    {
        var stars = new List<Material?>();
        foreach (var component in sky.GetComponentsInChildren(typeof(SS_AGenerator)))
        {
            var generator = (SS_AGenerator)component;
            bool onStart = generator is SS_AGenerator2D { generateMeshOnStart: true } or SS_Starfield3DProcedural { generateMeshOnStart: true };
            if (!onStart && generator.MyMesh is null) generator.GenerateMesh();
            if (generator is SS_AGeneratorStarfield or SS_Starfield2D) stars.Add(generator.ValidatedMaterial());
        }
        foreach (var bloom in sky.GetComponentsInChildren(typeof(ColorGradingBloomHDR)))
            ((ColorGradingBloomHDR)bloom).hdrObjectMaterial = [.. stars];
    }

    // The title and the keys along the bottom, and the bloom's render time when it has one to show.
    private static void Overlay(string title, CameraBloomCopyURP? bloom)
    {
        var canvas = UIFactory.Canvas("SkyCanvas", new Vector2(720, 1280), match: 1f, sortingOrder: 10);
        var root = canvas.Transform;
        var label = UIFactory.Label("Title", root, new Vector2(0, -560), new Vector2(700, 40), title, 22);
        label.Color = new PColor(0.85f, 0.9f, 1f);
        UIFactory.Label("Keys", root, new Vector2(0, -600), new Vector2(700, 40), "F2: next · 下一个", 20).Color = new PColor(0.6f, 0.65f, 0.8f);
        canvas.SceneObject.AddComponent<SkyKeys>();
        if (bloom is null) return;
        var time = UIFactory.Label("RenderTime", root, new Vector2(0, 600), new Vector2(700, 40), "", 20, TextAlignment.MiddleLeft);
        time.Color = new PColor(0.6f, 0.65f, 0.8f);
        bloom.text = time;
    }
}
