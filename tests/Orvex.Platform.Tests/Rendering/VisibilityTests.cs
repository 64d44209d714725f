using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

/// <summary>Behaviours hear once when their object's renderer comes into some camera's view and when it leaves all of them.</summary>
public sealed class VisibilityTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public VisibilityTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    private sealed class Watcher : Behaviour, IVisibilityReceiver
    {
        public readonly List<string> Heard = [];
        public void OnBecameVisible() => Heard.Add("visible");
        public void OnBecameInvisible() => Heard.Add("invisible");
    }

    private static Mesh Square()
    {
        var mesh = new Mesh { Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    [Fact]
    public void ChangesAreReportedOnceEach()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("model");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Square();
        var watcher = obj.AddComponent<Watcher>();

        m_Host.Step(3);
        Assert.Equal(["visible"], watcher.Heard);

        obj.Transform.Position = new Vector3(50, 0, 0); // out of the view by its bounds
        m_Host.Step(2);
        Assert.Equal(["visible", "invisible"], watcher.Heard);

        obj.Transform.Position = new Vector3(2.7f, 0, 0); // partly in view (the view is 2.81 units to the side)
        m_Host.Step();
        renderer.Enabled = false; // a renderer that stops drawing is out of view too
        m_Host.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], watcher.Heard);

        renderer.Enabled = true;
        cam.CullingMask = 0; // no camera draws its layer
        m_Host.Step(2);
        Assert.Equal(4, watcher.Heard.Count);
    }

    [Fact]
    public void ARenderTextureCameraCountsAsSeeing()
    {
        var cells = new SceneObject("cells").AddComponent<Camera>();
        cells.TargetTexture = new RenderTexture(64, 64);
        cells.Transform.Position = new Vector3(0, -100, -10);
        var obj = new SceneObject("posed");
        obj.Transform.Position = new Vector3(0, -100, 0);
        obj.AddComponent<MeshRenderer>().Mesh = Square();
        var watcher = obj.AddComponent<Watcher>();
        m_Host.Step();
        Assert.Equal(["visible"], watcher.Heard);
        PlatformObject.Destroy(obj);
        m_Host.Step(2);
        Assert.Equal(["visible"], watcher.Heard); // destroyed with it: nobody left to tell
    }
}
