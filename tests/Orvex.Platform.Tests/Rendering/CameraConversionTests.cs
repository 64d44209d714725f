using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

/// <summary>Screen, viewport and world conversions of both projections on a 720 x 1280 screen.</summary>
public sealed class CameraConversionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public CameraConversionTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    // Orthographic size 6.4 is 100 pixels a unit; 60 degrees at 10 units is 110.85 (640 / tan 30° / 10),
    // 30 degrees 238.85. The world point is (1, 2, 0); the camera stands 10 units in front of it.
    [Theory]
    [InlineData(true, 6.4f, 0f, 0f, 460f, 840f)]
    [InlineData(true, 6.4f, 3f, -1f, 160f, 940f)] // panned
    [InlineData(true, 3.2f, 0f, 0f, 560f, 1040f)] // zoomed in
    [InlineData(false, 60f, 0f, 0f, 470.851f, 861.703f)]
    [InlineData(false, 60f, 3f, -1f, 138.297f, 972.554f)]
    [InlineData(false, 30f, 0f, 0f, 598.851f, 1117.703f)]
    public void WorldScreenAndBack(bool orthographic, float sizeOrFov, float panX, float panY, float screenX, float screenY)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        if (orthographic) cam.OrthographicSize = sizeOrFov;
        else cam.FieldOfView = sizeOrFov;
        cam.Transform.Position = new Vector3(panX, panY, -10);
        var world = new Vector3(1, 2, 0);

        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(screenX, screen.X, 2);
        Assert.Equal(screenY, screen.Y, 2);
        Assert.Equal(10f, screen.Z, 4);
        var viewport = cam.WorldToViewportPoint(world);
        Assert.Equal(screenX / 720f, viewport.X, 4);
        Assert.Equal(screenY / 1280f, viewport.Y, 4);

        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
        // At another depth the point lies on the same ray.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var nearer = cam.ScreenToWorldPoint(screen with { Z = 4 });
        Assert.True(Distance(ray, world) < 1e-3f && Distance(ray, nearer) < 1e-3f);
        Assert.Equal(4f, Vector3.Dot(nearer - cam.Transform.Position, Vector3.UnitZ), 3);
        Assert.True(Distance(cam.ViewportPointToRay(new Vector2(viewport.X, viewport.Y)), world) < 1e-3f);
    }

    private static float Distance(Ray ray, Vector3 point) =>
        Vector3.Distance(point, ray.Origin + ray.Direction * Vector3.Dot(point - ray.Origin, ray.Direction));

    [Fact]
    public void DrawingAndConversionAgree()
    {
        // A perspective camera turned and moved: where the sprite's centre is drawn is where the
        // conversion says it is on the screen (the draw path projects through matrices of its own).
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = false;
        cam.Transform.Position = new Vector3(2, 3, -8);
        cam.Transform.EulerAngles = new Vector3(12, -9, 0);
        var texture = new Texture2D(10, 10);
        var obj = new SceneObject("s");
        obj.Transform.Position = new Vector3(1, 1.5f, 2);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture);
        m_Host.Step();
        var quad = Assert.Single(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Quad).Quad;
        var centre = (quad.P0 + quad.P1 + quad.P2 + quad.P3) / 4f;
        var screen = cam.WorldToScreenPoint(obj.Transform.Position);
        Assert.Equal(screen.X, centre.X, 0.5f);
        Assert.Equal(1280f - screen.Y, centre.Y, 0.5f);
    }

    [Fact]
    public void PerspectiveCamerasLeaveOutSpritesAtTheirEye()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = false;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var obj = new SceneObject("behind");
        obj.Transform.Position = new Vector3(0, 0, -12);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(10, 10));
        m_Host.Step();
        Assert.DoesNotContain(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Quad);
    }
}
