/*
 * Runs mesh renderers through a headless host and checks what its backend records: placement,
 * material and property block values, sub-meshes, culling, sorting, render targets and mesh
 * uploads. A typical test builds a scene with NewCamera and NewMesh, calls m_Host.Step() to
 * produce a frame, then reads Calls or m_Host.Backend.Commands. xUnit creates a new instance of
 * the class per test, so the host is not carried from one test to the next. The constructor sets a
 * 720 x 1280 screen, and the pixel numbers in the assertions hold only for that size.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

/// <summary>Mesh renderers through the pipeline, seen in what the headless backend records.</summary>
public sealed class MeshRenderingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// screen profile is set.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public MeshRenderingTests() => Screen.SetProfile(ScreenProfile.Of(720, 1280));

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The camera sits ten units in front of the z = 0 plane, where the tests place their visible
    /// meshes. An orthographic view reaches 6.4 units up and down and 3.6 units (6.4 * 720 / 1280)
    /// to either side.
    /// </summary>
    private static Camera NewCamera(bool orthographic = true)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 6.4f; // 100 pixels a unit
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// One unit square centred on its own origin, as two triangles sharing the diagonal from vertex
    /// 0 to vertex 2. The vertices come first because indices are checked against the vertex count.
    /// </summary>
    private static Mesh Square()
    {
        var mesh = new Mesh("square") { Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)] };
        mesh.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>
    /// Without a mesh argument the renderer gets a fresh square of its own, so a test can change
    /// one mesh without touching another. No material is set, which leaves the default one in use.
    /// </summary>
    private static MeshRenderer NewMesh(string name, Vector3 position, Mesh? mesh = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Square();
        return r;
    }

    /// <summary>
    /// Copies the recorded calls into a new array at each read, so read it after the Step whose
    /// frame is wanted.
    /// </summary>
    private MeshDrawCall[] Calls => [.. m_Host.Backend.MeshCalls];

    [Fact]
    public void MeshesLandWhereTheCameraSeesThem()
    {
        NewCamera();
        var r = NewMesh("m", new Vector3(1, 2, 0));
        m_Host.Step();
        var command = Assert.Single(m_Host.Backend.Commands, c => c.Kind == DrawCommandKind.Mesh);
        var call = m_Host.Backend.MeshCallOf(command);
        // At 100 pixels a unit the centre lies at x = 360 + 100 = 460 and, with y running down, at
        // y = 640 - 200 = 440. Taking off half of the 100 pixel side gives the corner (410, 390).
        Assert.Equal(new Rect(410, 390, 100, 100), Round(call.Area));
        Assert.Equal((4, 6), m_Host.Backend.MeshSize(call.Mesh));
        Assert.Equal((0, 6), (call.IndexStart, call.IndexCount));
        Assert.Same(r.Mesh, call.Source);
        Assert.False(call.DepthTest); // the default material is a sprite shader

        // The matrices carry a vertex to the target's clip space: the top-right corner at (1.5, 2.5).
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(0.5f, 0.5f, 0, 1), call.ObjectToView), call.ViewToClip);
        // Clip space runs from -1 to 1, so the world position is divided by the half extent of the
        // view: 3.6 across and 6.4 up.
        Assert.Equal(1.5f / 3.6f, clip.X / clip.W, 4);
        Assert.Equal(2.5f / 6.4f, clip.Y / clip.W, 4);
        Assert.True(r.IsVisible);
    }

    /// <summary>
    /// Rounds to hundredths of a pixel so that float noise from the matrices does not break the
    /// exact Rect comparison.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    /// <summary>
    /// Two renderers share one material and only the second has a block. Comparing their calls
    /// shows that a value is taken from the block where it has one and from the material otherwise.
    /// </summary>
    [Fact]
    public void PropertyBlocksWinOverTheMaterial()
    {
        NewCamera();
        var texture = new Texture2D(4, 4) { Name = "material's" };
        var other = new Texture2D(4, 4) { Name = "block's" };
        var material = new Material(Shader.Find("Unlit/Texture")) { MainTexture = texture, Color = Color.Red };
        // The UV offset is set on the material alone, so both calls must report it.
        material.SetVector(PropertyBlock.UVOffsetName, new Vector4(0.5f, 0, 0.5f, 0.5f));
        material.SetFloat(PropertyBlock.ZOffsetName, -1f);
        material.SetFloat("_Glow", 3f);
        var plain = NewMesh("plain", new Vector3(-2, 0, 0));
        plain.Material = material;
        var overridden = NewMesh("overridden", new Vector3(2, 0, 0));
        overridden.Material = material;
        var block = new PropertyBlock();
        block.SetColor("_Color", new Color(1, 1, 1, 0.25f));
        block.SetFloat("_ZOffset", -4f);
        block.SetTexture("_MainTex", other);
        block.SetFloat("_Glow", 7f);
        overridden.SetPropertyBlock(block);
        block.SetFloat("_ZOffset", 99f); // the renderer holds a copy
        m_Host.Step();

        // The centres fall at x = 160 and x = 560, so the areas start at 110 and 510 and the
        // screen's middle, 360, tells them apart. ToDictionary throws on a repeated key, so two
        // calls on the same side would also fail here.
        var byName = Calls.ToDictionary(c => c.Area.X < 360 ? "plain" : "overridden");
        var p = byName["plain"];
        Assert.Equal(Color.Red, p.Color);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), p.UVOffset);
        Assert.Equal(-1f, p.ZOffset);
        Assert.NotEqual(0, p.Texture);
        Assert.True(p.DepthTest);
        Assert.Null(p.Properties);

        var o = byName["overridden"];
        Assert.Equal(new Color(1, 1, 1, 0.25f), o.Color);
        Assert.Equal(-4f, o.ZOffset);
        Assert.NotEqual(0, o.Texture);
        Assert.NotEqual(p.Texture, o.Texture);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), o.UVOffset); // not in the block: the material's
        // The call carries the block and the material side by side. The material still reads 3, so
        // applying the block does not write into the shared material.
        Assert.Equal(7f, o.Properties!.GetFloat("_Glow"));
        Assert.Equal(3f, o.Material!.GetFloat("_Glow"));

        // Passing null removes the block, after which both meshes take the material's red again.
        overridden.SetPropertyBlock(null);
        m_Host.Step();
        Assert.All(Calls, c => Assert.Equal(Color.Red, c.Color));
    }

    [Fact]
    public void EachSubMeshDrawsWithItsOwnMaterial()
    {
        NewCamera();
        var mesh = Square();
        // The second slot has to exist before triangles are put into sub-mesh 1.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        var r = NewMesh("two", Vector3.Zero, mesh);
        r.Material = new Material(Shader.Default) { Color = Color.Green };
        // The null entry leaves slot 0 with the green material assigned just above, which is why
        // the first call is still expected in green with alpha blending.
        r.Materials = [null, new Material(Shader.Find("Particles/Additive")) { Color = Color.Blue }];
        m_Host.Step();
        var calls = Calls;
        Assert.Equal(2, calls.Length);
        // Both calls read the same index buffer: sub-mesh 0 covers indices 0 to 2 and sub-mesh 1
        // starts at 3.
        Assert.Equal((0, 3, Color.Green, BlendMode.Alpha), (calls[0].IndexStart, calls[0].IndexCount, calls[0].Color, calls[0].Blend));
        Assert.Equal((3, 3, Color.Blue, BlendMode.Additive), (calls[1].IndexStart, calls[1].IndexCount, calls[1].Color, calls[1].Blend));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BoundsOutsideTheViewAreCulledButInfiniteBoundsNever(bool orthographic)
    {
        NewCamera(orthographic);
        var far = NewMesh("aside", new Vector3(40, 0, 0));
        // The camera is at z = -10 looking towards positive z, so an object at z = -20 is behind
        // it.
        var behind = NewMesh("behind", new Vector3(0, 0, -20));
        var sky = NewMesh("sky", new Vector3(0, 0, -20), Square());
        // The sky mesh stands exactly where the culled one does, so only its bounds can keep it
        // visible. Bounds this large count as infinite. They are set after the triangles, since
        // assigning triangles recalculates them.
        sky.Mesh!.Bounds = Bounds.FromSize(Vector3.Zero, new Vector3(3.4028233e18f));
        var seen = NewMesh("seen", Vector3.Zero);
        m_Host.Step();
        Assert.Equal(2, Calls.Length);
        Assert.False(far.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.True(sky.IsVisible);
        Assert.True(seen.IsVisible);
    }

    [Fact]
    public void MeshesSortWithSpritesAndRecordTheirSortingOrder()
    {
        NewCamera();
        var texture = new Texture2D(100, 100);
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(texture);
        sprite.SortingOrder = 5;
        NewMesh("under", Vector3.Zero).SortingOrder = 1;
        NewMesh("over", Vector3.Zero).SortingOrder = 9;
        m_Host.Step();
        // The command list also holds clears and target changes, so only the two drawing kinds are
        // kept. The sprite's order 5 must fall between the mesh orders 1 and 9.
        var kinds = m_Host.Backend.Commands.Where(c => c.Kind is DrawCommandKind.Mesh or DrawCommandKind.Quad).Select(c => c.Kind).ToArray();
        Assert.Equal([DrawCommandKind.Mesh, DrawCommandKind.Quad, DrawCommandKind.Mesh], kinds);
        Assert.Equal([1, 9], Calls.Select(c => c.SortingOrder));
    }

    [Fact]
    public void TargetCamerasDrawFirstWhateverTheirDepth()
    {
        var rt = new RenderTexture(256, 256);
        var cells = NewCamera();
        cells.TargetTexture = rt;
        // By depth alone this camera would draw after the main one; having a target texture must
        // put it first.
        cells.Depth = 100;
        // The masks are disjoint, so each camera draws one mesh and the two calls can be told
        // apart by position: the posed mesh on layer 8 first, then the quad.
        cells.CullingMask = 1 << 8;
        var main = NewCamera();
        main.CullingMask = 1 << 0;
        NewMesh("posed", Vector3.Zero).SceneObject.Layer = 8;
        var quad = NewMesh("quad", Vector3.Zero);
        // The quad samples the render texture, so the texture has to be filled before the main
        // camera draws.
        quad.Material = new Material(Shader.Default) { MainTexture = rt };
        m_Host.Step();

        var targets = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.BeginTarget).Select(c => c.Handle).ToArray();
        // Handle 0 is the screen; a render texture gets a handle other than 0.
        Assert.NotEqual(0, targets[0]);
        Assert.Equal(0, targets[1]);
        var calls = Calls;
        Assert.Equal(targets[0], calls[0].Target);
        Assert.Equal(0, calls[1].Target);
        Assert.Equal(m_Host.Backend.TargetTexture(targets[0]), calls[1].Texture);
        // The cell camera's target is 256 pixels square: the unit square covers 256 / 12.8 pixels of it.
        Assert.Equal(20f, calls[0].Area.Width, 3);
    }

    [Fact]
    public void ChangedMeshDataReachesTheBackendOnce()
    {
        NewCamera();
        var r = NewMesh("m", Vector3.Zero);
        m_Host.Step();
        // The handle is kept to show that changed data goes into the same backend mesh and does
        // not create another.
        int handle = Calls[0].Mesh;
        var mesh = r.Mesh!;
        // The fifth vertex must be in place before the triangles, since index 4 is out of range
        // for four vertices.
        mesh.Vertices = [.. mesh.Vertices, new Vector3(0, 1, 0)];
        mesh.Triangles = [0, 1, 4];
        m_Host.Step();
        Assert.Equal(handle, Calls[0].Mesh);
        Assert.Equal((5, 3), m_Host.Backend.MeshSize(handle));
        // The backend's mesh is released at once, without waiting for a frame. The renderer stays
        // in the scene but has nothing left to draw.
        PlatformObject.DestroyImmediate(mesh);
        Assert.Equal(0, m_Host.Backend.MeshCount);
        m_Host.Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void DepthOnlyClearKeepsTheColours()
    {
        NewCamera();
        var overlay = NewCamera(orthographic: false);
        // The higher depth makes the overlay draw second, over the first camera's picture.
        overlay.Depth = 1;
        overlay.ClearMode = CameraClearMode.Depth;
        m_Host.Step();
        var kinds = m_Host.Backend.Commands.Select(c => c.Kind).Where(k => k is DrawCommandKind.Clear or DrawCommandKind.ClearDepth).ToArray();
        // The screen's first clear, the first camera's background, then only depth for the overlay.
        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.Clear, DrawCommandKind.ClearDepth], kinds);
    }

    [Fact]
    public void OwnMaterialIsMadeOnceAndLeavesTheSharedOneAlone()
    {
        var shared = new Material(Shader.Default) { Color = Color.Red };
        var a = NewMesh("a", Vector3.Zero);
        var b = NewMesh("b", Vector3.Zero);
        a.Material = b.Material = shared;
        // The first read makes a copy and installs it as the renderer's material; later reads
        // return that same copy. The other renderer keeps pointing at the shared material, which
        // stays red.
        var own = a.OwnMaterial;
        own.Color = Color.Blue;
        Assert.Same(own, a.OwnMaterial);
        Assert.Same(own, a.Material);
        Assert.Equal(Color.Red, b.Material!.Color);
    }
}
