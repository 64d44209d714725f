/*
 * Exercises the camera, sprite, GUI, line and immediate drawing paths through a headless host,
 * plus texture pixel access. Scene tests set up cameras and sprites with NewCamera and NewSprite,
 * advance frames with m_Host.Step() and then inspect the backend's commands, often through Quads.
 * The coordinate and pixel tests need no frame and query the camera or texture directly. World and
 * screen positions have y running up, while recorded areas and points are in target pixels with y
 * running down from the top, so expected values are flipped between the two.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

public sealed class RenderingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Shared by the sprites of a test. Its 100 x 100 pixels make a sprite one unit square.
    /// </summary>
    private readonly Texture2D m_Texture = new(100, 100) { Name = "white" };

    public RenderingTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Orthographic is left untouched, so the placement numbers rely on an orthographic projection
    /// being the default.
    /// </summary>
    private static Camera NewCamera(float size = 6.4f)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// The layer must already be defined: an unknown name throws ArgumentException when it is
    /// assigned.
    /// </summary>
    private SpriteRenderer NewSprite(string name, Vector3 position, int order = 0, string layer = SortingLayers.DefaultName)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(m_Texture);
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    /// <summary>
    /// A lazy query, run again on each enumeration, so it reflects the commands recorded at that
    /// moment.
    /// </summary>
    private IEnumerable<DrawCommand> Quads => m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad);

    [Fact]
    public void SpritesLandWhereTheCameraSeesThem()
    {
        NewCamera();
        NewSprite("centre", Vector3.Zero);
        m_Host.Step();
        var quad = Assert.Single(Quads);
        // 6.4 units of half-height over 640 pixels: 100 pixels a unit, and the sprite is one unit square.
        var area = quad.Area;
        // The centre lands at (360, 640), and half of the 100 pixel side is taken off each
        // coordinate.
        Assert.Equal([310f, 590f, 100f, 100f], new[] { area.X, area.Y, area.Width, area.Height }.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(0, 1), quad.Quad.Uv0); // bottom-left corner samples the bottom row
        Assert.Equal(1, m_Host.Backend.FramesEnded);
    }

    [Fact]
    public void SortingByLayerThenOrderThenDistance()
    {
        // Layers draw in the order they are defined, after the default one. That puts "back"
        // behind "front" but over every default-layer sprite, even though its order is 100.
        SortingLayers.Define("Back");
        SortingLayers.Define("Front");
        NewCamera();
        var names = new Dictionary<float, string>();
        void Add(string name, Vector3 at, int order, string layer = SortingLayers.DefaultName)
        {
            var r = NewSprite(name, at, order, layer);
            // The green channel serves as an identity tag: 0 for the first sprite, 0.1 for the
            // second and so on. It must be read before the name is added, since the count changes
            // then.
            r.Color = new Color(1, names.Count / 10f, 0);
            names[r.Color.G] = name;
        }
        Add("front", Vector3.Zero, 0, "Front");
        // Orders are equal for these two, so distance decides: z = -1 is 9 units from the camera
        // and z = 5 is 15, and the farther one draws first.
        Add("near", new Vector3(0, 0, -1), 1);
        Add("far", new Vector3(0, 0, 5), 1);
        Add("low", Vector3.Zero, -5);
        Add("back", Vector3.Zero, 100, "Back");
        m_Host.Step();
        Assert.Equal(["low", "far", "near", "back", "front"], Quads.Select(q => names[q.Color.G]));
        Assert.Throws<ArgumentException>(() => NewSprite("bad", Vector3.Zero, layer: "Nope"));
    }

    [Fact]
    public void CullingMaskAndViewportCulling()
    {
        var cam = NewCamera();
        var hidden = NewSprite("hidden", Vector3.Zero);
        hidden.SceneObject.Layer = 3;
        // Clears bit 3 and leaves the other layers on. The hidden sprite is in the middle of the
        // view, so only its layer can exclude it.
        cam.CullingMask = ~(1 << 3);
        NewSprite("outside", new Vector3(50, 0, 0));
        var seen = NewSprite("seen", Vector3.Zero);
        m_Host.Step();
        Assert.Single(Quads);
        Assert.True(seen.IsVisible);
        Assert.False(hidden.IsVisible);
        Assert.Equal(1, RenderPipeline.DrawnLastFrame);
    }

    /// <summary>
    /// Sits on the same object as the renderer and logs its notifications in order, so repeated or
    /// missing ones show up in the list.
    /// </summary>
    private sealed class Watcher : Behaviour, IVisibilityReceiver
    {
        public readonly List<string> Told = [];
        public void OnBecameVisible() => Told.Add("visible");
        public void OnBecameInvisible() => Told.Add("invisible");
    }

    [Fact]
    public void ObjectsAreToldWhenTheirRendererComesIntoAndLeavesEveryView()
    {
        NewCamera();
        var sprite = NewSprite("watched", Vector3.Zero);
        var watcher = sprite.SceneObject.AddComponent<Watcher>();
        // Two frames but one notification: receivers are told when visibility changes, not on each
        // visible frame.
        m_Host.Step(2);
        Assert.Equal(["visible"], watcher.Told);
        sprite.Transform.Position = new Vector3(50, 0, 0);
        m_Host.Step(2);
        Assert.Equal(["visible", "invisible"], watcher.Told);
        sprite.Transform.Position = Vector3.Zero;
        m_Host.Step();
        // Disabling the renderer counts as leaving the view, even though the object stays in front
        // of the camera.
        sprite.Enabled = false;
        m_Host.Step();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], watcher.Told);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenAndWorldConversionsAreInverse(bool orthographic)
    {
        var cam = NewCamera();
        cam.Orthographic = orthographic;
        // The tilt makes all three world axes matter, so a conversion that ignored the camera's
        // rotation would fail.
        cam.Transform.EulerAngles = new Vector3(10, 20, 0);
        var world = new Vector3(1.5f, -2f, 3f);
        // The z of the screen point holds the depth, without which the way back could not pick one
        // point along the ray.
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Finds the point on the ray nearest the original by projecting onto the direction, which
        // works only if that direction has unit length.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(world, closest) < 1e-2f);
    }

    [Fact]
    public void CenterOfScreenIsCameraAxis()
    {
        var cam = NewCamera();
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        // The screen's middle in x and y, with z as the distance from the camera at z = -10 to the
        // origin.
        Assert.Equal(new Vector3(360, 640, 10), p);
        Assert.Equal(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void RenderTextureCameraDrawsIntoItsTarget()
    {
        var rt = new RenderTexture(64, 64);
        var off = NewCamera();
        off.TargetTexture = rt;
        // The lower depth also puts this camera first. Neither camera masks any layer, so the
        // sprite is drawn once for each and two quads are expected.
        off.Depth = -1;
        NewCamera().Depth = 1;
        NewSprite("s", Vector3.Zero);
        m_Host.Step();
        var targets = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.BeginTarget).Select(c => c.Handle).ToArray();
        Assert.NotEqual(0, targets[0]);
        Assert.Contains(0, targets);
        Assert.Equal(2, Quads.Count());
    }

    private sealed class Labeller : Behaviour
    {
        public static readonly GuiStyle Style = new() { FontSize = 20, TextColor = Color.Black, Alignment = TextAlignment.MiddleCenter };
        protected override void OnGui() => Gui.Label(new Rect(0, 0, 200, 100), "FPS:60.00", Style);
        /// <summary>
        /// Called outside the GUI pass, this label must leave no command; the test expects a single
        /// text in total.
        /// </summary>
        protected override void OnUpdate() => Gui.Label(new Rect(0, 0, 10, 10), "ignored");
    }

    [Fact]
    public void GuiLabelsDrawOnlyInTheGuiPass()
    {
        // No camera is created, so the GUI pass must run without one.
        new SceneObject("gui").AddComponent<Labeller>();
        m_Host.Step();
        var text = Assert.Single(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Text);
        Assert.Equal("FPS:60.00", text.Text);
        // nine characters of 10 pixels centred in 200 x 100
        Assert.Equal(new Vector2(55, 40), text.From);
    }

    [Fact]
    public void LinesAreDrawnForOneFrame()
    {
        NewCamera();
        Lines.Draw(Vector3.Zero, new Vector3(1, 0, 0), Color.Red);
        Lines.DrawScreen(new Vector2(0, 0), new Vector2(10, 0), Color.Green);
        m_Host.Step();
        var lines = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Line).ToArray();
        Assert.Equal(2, lines.Length);
        // World lines go through the camera, so one unit along x becomes 100 pixels.
        Assert.Equal(new Vector2(360, 640), lines[0].From);
        Assert.Equal(new Vector2(460, 640), lines[0].To);
        // Screen lines start from the bottom-left corner, so y = 0 becomes 1280 in the target.
        Assert.Equal(new Vector2(0, 1280), lines[1].From);
        // Nothing is queued before this second frame, so the earlier lines must not come back.
        m_Host.Step();
        Assert.DoesNotContain(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Line);
    }

    [Fact]
    public void ImmediateDrawingFollowsEachCameraAndOnlyInsideItsHook()
    {
        var first = NewCamera();
        var second = NewCamera();
        second.Depth = 1;
        NewSprite("s", Vector3.Zero);
        var seen = new List<Camera>();
        Camera.Rendered += camera =>
        {
            seen.Add(camera);
            // The hook runs once per camera; returning for the first leaves the shapes to the
            // second camera alone.
            if (camera != second) return;
            // Three points make a triangle, so the fourth is left over and dropped. The line list
            // below likewise drops its third point.
            ImmediateDraw.Triangles([new(0, 0), new(0.5f, 0), new(0.5f, 0.5f), new(1, 1)], Color.Blue);
            ImmediateDraw.Lines([new(0, 1), new(1, 1), new(0.5f, 0.5f)], Color.Red);
        };
        // Issued before any camera renders, so it must draw nothing. The one triangle found later
        // is blue, not green.
        ImmediateDraw.Triangles([new(0, 0), new(1, 0), new(1, 1)], Color.Green);
        m_Host.Step();

        Assert.Equal([first, second], seen);
        var commands = m_Host.Backend.Commands;
        var triangle = Assert.Single(commands, c => c.Kind == DrawCommandKind.Triangle);
        // Normalised over the 720 x 1280 screen, bottom-left origin, into top-left target pixels.
        Assert.Equal((new Vector2(0, 1280), new Vector2(360, 1280), new Vector2(360, 640)), (triangle.Quad.P0, triangle.Quad.P1, triangle.Quad.P2));
        Assert.Equal(Color.Blue, triangle.Color);
        var line = Assert.Single(commands, c => c.Kind == DrawCommandKind.Line);
        Assert.Equal((new Vector2(0, 0), new Vector2(720, 0)), (line.From, line.To));
        // Drawn over the second camera's sprite, after it.
        Assert.True(commands.ToList().FindLastIndex(c => c.Kind == DrawCommandKind.Quad) < commands.ToList().IndexOf(triangle));
        Assert.False(ImmediateDraw.IsActive);
    }

    [Fact]
    public void PixelsAsColoursRunRowByRowFromTheBottom()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(2, 0, Color.Red);
        texture.SetPixel(0, 1, Color.Blue);
        var colors = texture.GetPixels();
        Assert.Equal(6, colors.Length);
        // The index is y * width + x: pixel (2, 0) is entry 2 and pixel (0, 1) is entry 3.
        Assert.Equal(Color.Red, colors[2]);
        Assert.Equal(Color.Blue, colors[3]);

        colors[5] = Color.Green;
        texture.SetPixels(colors);
        Assert.Equal(Color.Green, texture.GetPixel(2, 1));
        // Raw rows start at the top: the top-right pixel ends the first row.
        Assert.Equal(255, texture.RawPixels[2 * 4 + 1]);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[5]));
    }

    [Fact]
    public void DisabledAndDestroyedRenderersLeaveTheFrame()
    {
        NewCamera();
        var a = NewSprite("a", Vector3.Zero);
        var b = NewSprite("b", Vector3.Zero);
        m_Host.Step();
        Assert.Equal(2, Quads.Count());
        // Disabling takes effect in the very next frame, while Destroy waits for that frame to
        // end. One quad is therefore left after the first step and none after the second.
        a.Enabled = false;
        PlatformObject.Destroy(b.SceneObject);
        m_Host.Step();
        Assert.Single(Quads); // destroyed at the end of the frame, so still drawn in it
        m_Host.Step();
        Assert.Empty(Quads);
        // Zero although the first object still exists: a disabled renderer is not counted either.
        Assert.Equal(0, RenderPipeline.RendererCount);
    }

    [Fact]
    public void PartialViewportsClipAndCentreOnTheirHalf()
    {
        var left = NewCamera();
        // Viewports are fractions of the target. The left half is 360 pixels wide, so the camera's
        // axis moves from x = 360 to 180 and the scissor keeps drawing inside that half.
        left.Viewport = new Rect(0, 0, 0.5f, 1);
        NewSprite("s", Vector3.Zero);
        m_Host.Step();
        var scissor = Assert.Single(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Scissor);
        Assert.Equal(new Rect(0, 0, 360, 1280), scissor.Area);
        Assert.Equal(180f, Assert.Single(Quads).Area.Center.X, 3);
        Assert.Equal(new Vector3(180, 640, 10), left.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void CopiesOfLiveRenderersDrawAndSortOnTheirOwn()
    {
        NewCamera();
        var original = NewSprite("original", Vector3.Zero, order: 1);
        original.SetPropertyBlock(Block(Color.Red));
        m_Host.Step();
        // The original has already been drawn, so this copies a renderer in live use. The count of
        // 2 below shows that the copy registers itself.
        var copy = PlatformObject.Instantiate(original.SceneObject, null).GetComponent<SpriteRenderer>()!;
        copy.SortingOrder = 0;
        copy.SetPropertyBlock(Block(Color.Blue));
        m_Host.Step();
        Assert.Equal(2, Quads.Count());
        Assert.Equal(2, RenderPipeline.RendererCount);
        var kept = new PropertyBlock();
        // Fills the block passed in. Still reading red shows that the copy's blue block did not
        // reach the original.
        original.GetPropertyBlock(kept);
        Assert.Equal(Color.Red, kept.GetColor("_Color"));
    }

    private static PropertyBlock Block(Color color)
    {
        var block = new PropertyBlock();
        block.SetColor("_Color", color);
        return block;
    }
}
