using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

/// <summary>Pointer hits over overlay canvases, a camera canvas and physics shapes seen by the camera, in one order.</summary>
public sealed class UIHitOrderTests : UIStage
{
    private readonly List<string> m_Log = [];

    private EventLog Log(SceneComponent owner)
    {
        var log = owner.SceneObject.AddComponent<EventLog>();
        log.Log = m_Log;
        return log;
    }

    [Fact]
    public void HitsComeTopmostFirstAcrossCanvasesCamerasAndShapes()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.SceneObject.AddComponent<PhysicsHitTester>();
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereShape>().Radius = 2.5f;

        var world = SceneObject.Create<UIRect>("world canvas").AddComponent<UICanvas>();
        world.Mode = UICanvasMode.Camera;
        world.WorldCamera = camera;
        world.PlaneDistance = 5f;
        UIFactory.Image("panel", world.Transform, Vector2.Zero, new Vector2(300, 300), Color.Blue);

        var top = UIFactory.Canvas("top", new Vector2(720, 1280), sortingOrder: 5);
        UIFactory.Image("popup", top.Transform, Vector2.Zero, new Vector2(100, 100), Color.White);
        UIFactory.Image("under", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        var over = UIFactory.Image("over", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        m_Host.Step();

        var hits = HitsAt(Centre);
        Assert.Equal(["popup", "over", "under", "panel", "ball"], hits.Select(h => h.Target!.Name));
        Assert.Null(hits[0].Camera);
        Assert.Same(camera, hits[3].Camera);
        // Distances count from the near plane (0.3 in front of the camera).
        Assert.Equal(4.7f, hits[3].Distance, 0.001f);
        Assert.Equal(7.2f, hits[4].Distance, 0.001f);

        // The camera canvas sees the pointer through its camera: 100 pixels a unit, 300 canvas units across.
        Assert.Equal(["ball"], HitsAt(Centre + new Vector2(180, 0)).Select(h => h.Target!.Name));
        Assert.Contains("panel", HitsAt(Centre + new Vector2(140, 0)).Select(h => h.Target!.Name));

        // A click on the ball with nothing above it reaches the ball's object.
        over.SceneObject.SetActive(false);
        top.SceneObject.SetActive(false);
        Root.SceneObject.SetActive(false);
        world.SceneObject.SetActive(false);
        m_Host.Step();
        Log(ball.Transform);
        Click(Centre);
        Assert.Contains("ball:Click", m_Log);
    }
}
