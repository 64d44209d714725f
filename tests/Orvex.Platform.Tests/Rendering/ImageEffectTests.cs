/*
 * Lets behaviours on a camera act around its drawing, steps whole frames, and then reads back from
 * the recording backend which targets, clears, blits and mesh calls the frame produced. Redirect
 * swaps the camera's targets before the draw and copies the result out after it, while Tint takes
 * the finished picture as a source and draws it on to a destination. Both write to the static Log,
 * which tests clear before they read it. Temporary textures come from a static pool, whose lent
 * and free counts show whether each one borrowed was given back.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

/// <summary>What the layer offers post effects: camera receivers, image effects, blits, temporaries, masks and volume textures.</summary>
public sealed class ImageEffectTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Fixes the screen size, since the expected logs and blits name 720 x 1280 outright.
    /// </summary>
    public ImageEffectTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    private RecordingBackend Backend => m_Host.Backend;

    private static Camera NewCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    public static readonly List<string> Log = [];

    /// <summary>Sends the camera into its own texture while it draws and copies that to the screen afterwards.</summary>
    private sealed class Redirect : Behaviour, ICameraDrawReceiver
    {
        /// <summary>
        /// Held only between the two callbacks of one draw; after OnCameraDrawn they still refer to
        /// textures that are back in the pool.
        /// </summary>
        public RenderTexture? Picture, Mask;

        public void OnCameraDrawing(Camera camera)
        {
            Log.Add("drawing");
            Picture = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 16);
            Mask = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 0, RenderTextureFormat.R8);
            // Set from within the callback, and must still take effect for the draw that is about
            // to begin.
            camera.TargetTexture = Picture;
            camera.MaskTexture = Mask;
        }

        public void OnCameraDrawn(Camera camera)
        {
            Log.Add("drawn");
            // The camera lets go of both textures before they return to the pool, where another
            // borrower may get them. The copy has to come before the release for the same reason;
            // its null destination is the screen.
            camera.TargetTexture = null;
            camera.MaskTexture = null;
            ImageEffects.Copy(Picture!, null);
            RenderTexture.ReleaseTemporary(Picture);
            RenderTexture.ReleaseTemporary(Mask);
        }
    }

    private sealed class Tint : Behaviour, IImageEffect
    {
        public Material Material = new(Shader.Find("Test/Tint"));

        public void ApplyImageEffect(RenderTexture source, RenderTexture? destination)
        {
            Log.Add($"effect {source.Width}x{source.Height} -> {(destination is null ? "screen" : "texture")}");
            // Set before the draw, because the blit records the material's values as they are at
            // that moment. The 2 passed below is the shader pass.
            Material.SetFloat("_Amount", 0.25f);
            ImageEffects.Draw(source, destination, Material, 2);
        }
    }

    [Fact]
    public void AReceiverRedirectsTheCameraAndBringsItsPictureToTheScreen()
    {
        Log.Clear();
        var cam = NewCamera();
        cam.SceneObject.AddComponent<Redirect>();
        m_Host.Step();
        Assert.Equal(["drawing", "drawn"], Log);
        var commands = Backend.Commands;
        // The screen is cleared first, then the camera draws into both targets, then the copy reaches the screen.
        int begin = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.BeginTarget && c.Mask != 0);
        // FindIndex gives -1 when nothing matches, and the next check reads the command before
        // this one, so begin must be at least 1.
        Assert.True(begin > 0);
        Assert.Equal(DrawCommandKind.Clear, commands[begin - 1].Kind);
        var blit = Assert.Single(Backend.Blits);
        // Target 0 is the screen; a null shader with pass -1 is how a plain copy without a
        // material is recorded.
        Assert.Equal((0, 720, 1280, null, -1), (blit.Target, blit.Width, blit.Height, blit.Shader, blit.Pass));
        Assert.Equal((RenderTextureFormat.R8, 0), Backend.TargetKind(commands[begin].Mask));
        Assert.Equal((RenderTextureFormat.Default, 16), Backend.TargetKind(commands[begin].Handle));
        Assert.Null(cam.TargetTexture);
        Assert.Equal((0, 2), (RenderTexture.LentCount, RenderTexture.FreeCount));

        // The next frame takes the same two back.
        m_Host.Step();
        // Still two free and not four: the second frame borrowed the pooled pair instead of making
        // new textures.
        Assert.Equal((0, 2), (RenderTexture.LentCount, RenderTexture.FreeCount));
    }

    [Fact]
    public void ImageEffectsWorkOnTheCamerasPictureAndRecordTheirMaterial()
    {
        Log.Clear();
        var target = new RenderTexture(64, 32);
        var cam = NewCamera();
        cam.TargetTexture = target;
        cam.SceneObject.AddComponent<Tint>();
        var second = new SceneObject("screen cam").AddComponent<Camera>();
        second.SceneObject.AddComponent<Tint>();
        m_Host.Step();
        // The picture handed to an effect has the size of the camera's own target, 64x32 here, and
        // that of the screen for the camera without one.
        Assert.Equal(["effect 64x32 -> texture", "effect 720x1280 -> screen"], Log);
        Assert.Equal(2, Backend.Blits.Count);
        var first = Backend.Blits[0];
        // A blit names a render target while target.Handle names a texture, so TargetTexture
        // translates one to the other. Screen target 0 is passed through as 0 and would fail the
        // comparison.
        Assert.Equal((target.Handle(Backend), "Test/Tint", 2, 0.25f), (first.Target == 0 ? 0 : Backend.TargetTexture(first.Target), first.Shader, first.Pass, first.Floats["_Amount"]));
        Assert.Equal(0, Backend.Blits[1].Target);
        Assert.Equal(0, RenderTexture.LentCount);

        // Two effects chain through a temporary: the first draws into it, the second from it to the target.
        Log.Clear();
        cam.SceneObject.AddComponent<Tint>();
        m_Host.Step();
        Assert.Equal(["effect 64x32 -> texture", "effect 64x32 -> texture", "effect 720x1280 -> screen"], Log);
        Assert.NotEqual(Backend.Blits[0].Target, Backend.Blits[1].Target);
        // The link of the chain: what the first effect drew into is what the second reads from.
        Assert.Equal(Backend.TargetTexture(Backend.Blits[0].Target), Backend.Blits[1].Source);
        Assert.Equal(0, RenderTexture.LentCount);
    }

    [Fact]
    public void TemporariesAreReusedByKindAndDestroyedWhenLeftUnused()
    {
        var a = RenderTexture.GetTemporary(32, 32, 0);
        RenderTexture.ReleaseTemporary(a);
        // Same size, depth and format as the one just released, so the pool must hand back that
        // very object; a is on loan again from here.
        Assert.Same(a, RenderTexture.GetTemporary(32, 32, 0));
        var other = RenderTexture.GetTemporary(32, 32, 24);
        Assert.NotSame(a, other);
        Assert.Equal((RenderTextureFormat.Default, 24), (other.Format, other.DepthBits));
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(other);
        RenderTexture.ReleaseTemporary(other); // a second release is refused with a warning
        Assert.Equal(2, RenderTexture.FreeCount);
        // Forty frames without use are enough for the pool to destroy both; the exact limit is not
        // tested.
        m_Host.Step(40);
        Assert.Equal(0, RenderTexture.FreeCount);
        Assert.True(a.IsDestroyed);
        Assert.Equal(TextureWrap.Clamp, a.WrapMode);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(4, 4, 8));
    }

    [Fact]
    public void VolumeTexturesReachTheBackendAsStrips()
    {
        var volume = new Texture3D(4, 3, 5) { WrapMode = TextureWrap.Clamp };
        // The highest valid index on each axis. Reading the slice before it below shows that the
        // write touched one slice and that untouched pixels are clear.
        volume.SetPixel(3, 2, 4, Color.Red);
        Assert.Equal(Color.Red, volume.GetPixel(3, 2, 4));
        Assert.Equal(Color.Clear, volume.GetPixel(3, 2, 3));
        int handle = volume.Handle(Backend);
        // The five slices lie side by side in one flat texture: 4 × 5 = 20 wide and 3 high.
        Assert.Equal((20, 3), Backend.TextureSize(handle));
        Assert.Equal(TextureWrap.Clamp, Backend.WrapOf(handle));
        Assert.Throws<ArgumentOutOfRangeException>(() => volume.GetPixel(4, 0, 0));
        // SetPixels wants a colour for every pixel, 4 × 3 × 5 = 60, and refuses 3. The size
        // refused below would need a strip 256 × 256 = 65536 wide.
        Assert.Throws<ArgumentException>(() => volume.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture3D(256, 256, 256));
    }

    [Fact]
    public void AMeshFilterLendsItsMeshToTheRendererBesideIt()
    {
        NewCamera();
        var obj = new SceneObject("filtered");
        // The renderer comes first and the mesh last, so the renderer must find the filter's mesh
        // when asked and not just when it is added.
        var renderer = obj.AddComponent<MeshRenderer>();
        var filter = obj.AddComponent<MeshFilter>();
        var mesh = new Mesh("tri") { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(0, 1, 0)] };
        mesh.Uv3 = [Vector2.Zero, Vector2.One, Vector2.UnitX];
        mesh.Triangles = [0, 1, 2];
        filter.Mesh = mesh;
        Assert.Same(mesh, renderer.Mesh);
        m_Host.Step();
        // One mesh call with the same Mesh object as its source, so the mesh is drawn once
        // although two components refer to it.
        Assert.Same(mesh, Assert.Single(Backend.MeshCalls).Source);

        // In a chained assignment own receives the new material itself and not what the property's
        // getter returns, so the check below does test the getter. A keyword set through own must
        // then show through the property, as both are one object.
        var own = renderer.OwnMaterial = new Material(Shader.Find("_TS/SS/Test")) { Name = "mine" };
        own.EnableKeyword("_A");
        Assert.Same(own, renderer.OwnMaterial);
        Assert.True(renderer.OwnMaterial.IsKeywordEnabled("_A"));
        own.DisableKeyword("_A");
        Assert.Empty(own.Keywords);
    }
}
