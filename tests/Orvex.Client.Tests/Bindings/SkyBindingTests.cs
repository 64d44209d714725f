/*
 * Lets a script build a star field mesh and a color grading table, reaching the volume texture
 * type through its wrapper and the star field by reflection. The constructor registers the
 * wrappers but readies no delegate factory, so scripts here must not hand functions to the host as
 * callbacks.
 */
using Platform;
using Platform.Rendering;

namespace Orvex.Client.Tests.Bindings;

/// <summary>Scripts reach the skies: the volume texture through its wrapper, the generators and post effects by reflection.</summary>
[Collection("Statics")]
public sealed class SkyBindingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Script m_Script = new();

    public SkyBindingTests()
    {
        m_Script.PushAssembly(typeof(ScriptClassManager).Assembly);
        m_Script.PushAssembly(typeof(App).Assembly);
        ScriptClassManager.Initialize(m_Script);
    }

    public void Dispose() => m_Host.Dispose();

    private ScriptValue Run(string code) => m_Script.LoadString("main", code, null);

    [Fact]
    public void AScriptBuildsAStarfieldAndReadsTheGradingTable()
    {
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Texture3D)));
        Assert.False(OrvexTypeManager.IsFastReflectClass(typeof(SS_Starfield3D)));
        var stars = new SceneObject("stars").AddComponent<SS_Starfield3D>();
        m_Script.SetGlobal("stars", ScriptValue.CreateValue(stars));
        var result = Run("""
            stars.detail = 4
            stars.GenerateMesh(42)
            var Bloom = importType("ColorGradingBloomHDR")
            var table = Bloom.IdentityLut()
            return stars.MyMesh.VertexCount + table.Depth
            """);
        // One number carries both checks: 108 * 16 = 1728 mesh vertices plus a table depth of 16,
        // 1744 in all.
        Assert.Equal(108 * 16 + 16, result.ToInt32());
        // The argument of GenerateMesh is kept as the component's seed.
        Assert.Equal(42, stars.seed);
    }
}
