/*
 * Packs the repository's own content into a temporary folder, loads the sky bundle from it and
 * checks the three sky templates it holds. The constructor registers the view components and
 * starts collecting log messages before anything is loaded, so problems in packing, loading or
 * starting all end up in m_Warnings. The test instantiates each template, compares chosen
 * component values, then steps two frames and expects no warning.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Packer;
using Platform;
using Platform.Assets;
using Platform.Rendering;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>The night skies of the sample content: their templates name registered components with the values the scenes need.</summary>
[Collection("Statics")]
public sealed class SampleSkyContentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly TempFolder m_Out = new();
    private readonly List<string> m_Warnings = [];

    public SampleSkyContentTests()
    {
        // Templates refer to components by name, so these must be registered before a template is
        // loaded.
        ViewComponents.Register();
        App.LogMessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The log event is static: without this, the finished test would stay referenced and go on
        // receiving messages from later ones.
        App.LogMessageReceived -= OnLog;
        // Bundles are unloaded before the temporary folder that holds their file is removed.
        Bundle.UnloadAllBundles(true);
        m_Host.Dispose();
        m_Out.Dispose();
    }

    private void OnLog(string message, string stack, LogKind kind)
    {
        // Whatever is not plain information counts, errors as well as warnings.
        if (kind != LogKind.Info) m_Warnings.Add(message);
    }

    private static string Content()
    {
        // Climbs from the test binaries' folder until the solution file is found. Reaching the
        // root without it throws, rather than packing a wrong folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvex.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository was not found");
    }

    [Fact]
    public void TheSkyTemplatesBuildTheirGeneratorsCamerasAndEffects()
    {
        ContentPacker.Pack(Content(), m_Out.Path);
        var bundle = Bundle.LoadFromFile(m_Out["packaged/AssetBundles/assetbundles/sky.bundle"])!;

        var sky3d = PlatformObject.Instantiate(bundle.LoadAsset<SceneObject>("sky3d")!);
        var stars = sky3d.GetComponentInChildren<SS_Starfield3D>()!;
        Assert.Equal((7, 24), (stars.seed, stars.detail));
        Assert.Equal(3, stars.gradient!.ColorKeys.Length);
        var bloom = sky3d.GetComponentInChildren<ColorGradingBloomHDR>()!;
        Assert.Equal((true, true), (bloom.enableBloom, bloom.enableColorGrading));
        Assert.Equal(16, bloom.converted3DLut!.Depth); // the grading strip converted at enable
        Assert.True(sky3d.GetComponentInChildren<SS_Starfield3DProcedural>()!.CameraSpace);
        Assert.NotNull(sky3d.GetComponentInChildren<SS_Noise3D>());
        Assert.False(sky3d.GetComponentInChildren<Camera>()!.Orthographic);

        var sky2d = PlatformObject.Instantiate(bundle.LoadAsset<SceneObject>("sky2d")!);
        // The flat sky has two starfield layers, so a template that lost one would fail here.
        Assert.Equal(2, sky2d.GetComponentsInChildren(typeof(SS_Starfield2D)).Length);
        Assert.Equal(5, sky2d.GetComponentInChildren<CameraBloomCopyURP>()!.MaxIterations);

        var warp = PlatformObject.Instantiate(bundle.LoadAsset<SceneObject>("warp")!);
        Assert.Equal(160, warp.GetComponentInChildren<SS_Starfield3DWarp>()!.detailY);
        Assert.NotNull(warp.GetComponentInChildren<SS_Noise3DWarp>());

        // The frames let the start hooks run, which the check for warnings and the one for built
        // meshes both depend on.
        m_Host.Step(2);
        Assert.Empty(m_Warnings);
        // The flat skies build their meshes on start.
        Assert.All(sky2d.GetComponentsInChildren(typeof(SS_AGenerator2D)), g => Assert.NotNull(((SS_AGenerator2D)g).MyMesh));
    }
}
