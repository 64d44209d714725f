/*
 * Measures the memory allocated by frames of two busy scenes and requires none once they have
 * settled. Both tests build a scene, step 60 frames to get start-up work out of the way, then read
 * the thread's allocation counter around 100 more. One scene has 500 sprites with update hooks and
 * routines; the other mixes tiles, meshes, sorting groups and a second camera that draws to a
 * texture. The test behaviours must not allocate per frame either, as their garbage would be
 * counted too.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;

namespace Orvex.Platform.Tests.Core;

/// <summary>A frame of a settled scene must not allocate: garbage per frame turns into hitches on a phone.</summary>
public sealed class SteadyStateTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One wait object shared by every instance; creating one at each yield would itself
        /// allocate.
        /// </summary>
        private static readonly WaitSeconds s_Wait = new(0.05f);
        public float Angle;

        protected override void OnStart() => StartRoutine(Loop());
        protected override void OnUpdate() => Angle += Timing.DeltaTime;
        protected override void OnLateUpdate() => Transform.LocalEulerAngles = new Vector3(0, 0, Angle);

        /// <summary>
        /// Takes turns between a one-frame and a timed wait, so both ways of resuming are measured.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return s_Wait;
            }
        }
    }

    [Fact]
    public void SettledFramesAllocateNothing()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.Create(new Texture2D(8, 8));
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject("s" + i);
            // Integer division makes rows of 20: x runs from -2.5 to 2.25 and y from -4 to 3.2,
            // which keeps all 500 in view for the count below.
            obj.Transform.Position = new Vector3(i % 20 * 0.25f - 2.5f, i / 20 * 0.3f - 4f, 0);
            obj.AddComponent<Spinner>();
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        m_Host.Step(60);
        // Counts only this thread, the one that steps the host, so other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step(100);
        // Whole-number division: 100 bytes or more over the 100 frames would give at least 1.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.Equal(0, perFrame);
        // Proves that the frames did real work; an empty picture would also allocate nothing.
        Assert.Equal(500, RenderPipeline.DrawnLastFrame);
    }

    private sealed class Fader : Behaviour, IVisibilityReceiver
    {
        /// <summary>
        /// Kept and refilled each frame, since a new block per update would be counted as garbage.
        /// </summary>
        private readonly PropertyBlock m_Block = new();
        public int Changes;
        public void OnBecameVisible() => Changes++;
        public void OnBecameInvisible() => Changes++;

        protected override void OnUpdate()
        {
            // What an actor's alpha tween does each step: one colour into its block, the block onto the renderer.
            m_Block.SetColor(PropertyBlock.ColorName, new Color(1, 1, 1, Timing.FrameCount % 10 / 10f));
            GetComponentRenderer().SetPropertyBlock(m_Block);
            // Jumps 50 units aside on every odd frame, so it keeps leaving and entering the view
            // and the visibility callbacks are measured too.
            Transform.LocalPosition = new Vector3(Timing.FrameCount % 2 == 0 ? 0 : 50, 0, 0);
        }

        private MeshRenderer GetComponentRenderer() => SceneObject.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void SettledFramesOfMeshesTilesAndGroupsAllocateNothing()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // A second, perspective camera with its own target, placed far below the main scene so
        // that it looks at the "posed" mesh alone.
        var cells = new SceneObject("cells").AddComponent<Camera>();
        cells.TargetTexture = new RenderTexture(128, 128);
        cells.Orthographic = false;
        cells.Transform.Position = new Vector3(0, -100, -5);

        var grid = new SceneObject("grid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(1, 0.5f, 0);
        var ground = new SceneObject("ground");
        ground.Transform.SetParent(grid.Transform, false);
        var map = ground.AddComponent<TileMap>();
        ground.AddComponent<TileMapRenderer>();
        // One tile object shared by all 256 cells.
        var tile = new SpriteTile { Sprite = Sprite.Create(new Texture2D(16, 8)) };
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 16; y++) map.SetTile(new Vector3Int(x, y), tile);

        var mesh = new Mesh { Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0, 0.5f, 0)] };
        mesh.Triangles = [0, 1, 2];
        var sprite = Sprite.Create(new Texture2D(8, 8));
        for (int i = 0; i < 50; i++)
        {
            var house = new SceneObject("house" + i).AddComponent<SortingGroup>();
            // Orders cycle through 0 to 4, so the groups really have to be sorted among each
            // other.
            house.SortingOrder = i % 5;
            house.Transform.Position = new Vector3(i % 10 * 0.5f - 2.5f, i / 10 * 0.5f - 1f, 0);
            var roof = new SceneObject("roof");
            roof.Transform.SetParent(house.Transform, false);
            roof.AddComponent<SpriteRenderer>().Sprite = sprite;
            var body = new SceneObject("model");
            body.Transform.SetParent(house.Transform, false);
            body.AddComponent<MeshRenderer>().Mesh = mesh;
            body.AddComponent<Fader>();
        }
        var posed = new SceneObject("posed");
        // Five units in front of the second camera and 100 below the first.
        posed.Transform.Position = new Vector3(0, -100, 0);
        posed.AddComponent<MeshRenderer>().Mesh = mesh;

        m_Host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.Equal(0, perFrame);
        // A lower bound rather than an exact count, as the fading meshes move in and out of view.
        Assert.True(RenderPipeline.DrawnLastFrame > 50);
    }
}
