using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using PColor = Platform.Color;

namespace Orvex.Desktop;

/// <summary>
/// What the launch scene shows of the world layer beside the logo: a patch of isometric ground from a
/// tile map on the left, and on the right a turning model of rigid parts, posed far below the world in
/// front of a perspective camera that draws it into a render texture, shown on a quad mesh.
/// </summary>
public static class LaunchShowcase
{
    // The main camera (orthographic size 5 on a 1280-pixel-high window) shows 128 pixels a unit.
    private static readonly Vector3 s_GroundAt = new(-1.9f, 2.05f, 0);
    private static readonly Vector3 s_ModelAt = new(1.9f, 2.34f, 0);
    private static readonly Vector3 s_StudioAt = new(0, -100, 0);

    public static void Build()
    {
        BuildGround();
        BuildModel();
    }

    private static void BuildGround()
    {
        var grid = new SceneObject("ShowcaseGrid").AddComponent<CellGrid>();
        grid.Layout = CellLayout.Isometric;
        grid.CellSize = new Vector3(0.4f, 0.2f, 0);
        grid.Transform.Position = s_GroundAt;
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(grid.Transform, false);
        var map = ground.AddComponent<TileMap>();
        ground.AddComponent<TileMapRenderer>();
        var grass = new SpriteTile { Sprite = Diamond(PColor.FromBytes(96, 168, 80)) };
        var sand = new SpriteTile { Sprite = Diamond(PColor.FromBytes(222, 196, 130)) };
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++) map.SetTile(new Vector3Int(x, y), x == 3 || y == 3 ? sand : grass);
    }

    /// <summary>A diamond filling a 40 x 20 texture, 100 pixels a unit: one 0.4 x 0.2 cell, with a darker rim.</summary>
    private static Sprite Diamond(PColor color)
    {
        const int w = 40, h = 20;
        var texture = new Texture2D(w, h) { Name = "diamond" };
        var rim = new PColor(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float d = MathF.Abs(x + 0.5f - w / 2f) / (w / 2f) + MathF.Abs(y + 0.5f - h / 2f) / (h / 2f);
                texture.SetPixel(x, y, d > 1f ? PColor.Clear : d > 0.85f ? rim : color);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, 100f);
    }

    private static void BuildModel()
    {
        var studio = new SceneObject("ShowcaseStudio");
        studio.Transform.Position = s_StudioAt;
        var target = new RenderTexture(256, 256) { Name = "ShowcaseCell" };
        var camera = new SceneObject("StudioCamera").AddComponent<Camera>();
        camera.Transform.SetParent(studio.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0, 0.6f, -4);
        camera.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        camera.Orthographic = false;
        camera.FieldOfView = 40f;
        camera.NearClip = 0.1f;
        camera.FarClip = 20f;
        camera.BackgroundColor = PColor.Clear;
        camera.CullingMask = 1 << 9;
        camera.TargetTexture = target;

        var material = new Material(Shader.Find("Unlit/VertexColor"));
        var body = Part("Body", studio.Transform, Cube(new PColor(0.95f, 0.55f, 0.15f), new PColor(0.85f, 0.2f, 0.6f)), material, Vector3.Zero, new Vector3(0.8f, 1f, 0.8f));
        Part("Hat", body.Transform, Cube(new PColor(0.3f, 0.75f, 0.95f), new PColor(0.2f, 0.3f, 0.8f)), material, new Vector3(0, 0.75f, 0), new Vector3(1.1f, 0.5f, 1.1f));
        body.SceneObject.AddComponent<Turner>();

        var screen = new SceneObject("ShowcaseScreen");
        screen.Transform.Position = s_ModelAt;
        screen.Transform.LocalScale = new Vector3(1.6f);
        var quad = screen.AddComponent<MeshRenderer>();
        quad.Mesh = Quad();
        quad.Material = new Material(Shader.Default) { MainTexture = target };
    }

    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name) { Layer = 9 };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A unit cube, four vertices a face so each face keeps its own shade from the bottom colour up to the top one.</summary>
    private static Mesh Cube(PColor bottom, PColor top)
    {
        Vector3[] corners = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)];
        int[][] faces = [[0, 1, 2, 3], [5, 4, 7, 6], [4, 0, 3, 7], [1, 5, 6, 2], [3, 2, 6, 7], [4, 5, 1, 0]];
        float[] shades = [1f, 0.7f, 0.8f, 0.9f, 1.1f, 0.6f];
        var vertices = new Vector3[24];
        var colors = new PColor[24];
        var triangles = new int[36];
        for (int f = 0; f < 6; f++)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = corners[faces[f][k]];
                vertices[f * 4 + k] = v;
                var c = PColor.Lerp(bottom, top, v.Y + 0.5f);
                colors[f * 4 + k] = new PColor(MathF.Min(1, c.R * shades[f]), MathF.Min(1, c.G * shades[f]), MathF.Min(1, c.B * shades[f]));
            }
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++) triangles[f * 6 + k] = f * 4 + quad[k];
        }
        var mesh = new Mesh("ShowcaseCube") { Vertices = vertices };
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        return mesh;
    }

    private static Mesh Quad()
    {
        var mesh = new Mesh("ShowcaseQuad") { Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)] };
        mesh.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>Turns the model around its vertical axis, a quarter turn every two seconds.</summary>
    private sealed class Turner : Behaviour
    {
        protected override void OnUpdate() =>
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Timing.Time * MathF.PI / 4f);
    }
}
