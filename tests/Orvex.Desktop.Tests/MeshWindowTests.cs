using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>Meshes through the GPU: texture, vertex colours, a render-texture target, a perspective camera and property overrides.</summary>
public sealed class MeshWindowTests : WindowTestFolder
{
    // A square of two triangles, 2 units across, red along its bottom edge and green along its top.
    private static Mesh Square(Color bottom, Color top)
    {
        var mesh = new Mesh("square")
        {
            Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
        };
        mesh.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.Colors = [bottom, bottom, top, top];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    private static MeshRenderer Show(string name, Mesh mesh, Texture texture, Vector3 position, float scale, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(scale);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Shader.Find("Unlit/Texture")) { MainTexture = texture };
        return r;
    }

    [Fact]
    public void TexturedVertexColouredMeshThroughARenderTexture()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "mesh.png");
        using (var host = new WindowHost(400, 400, "mesh", Path.Combine(m_Folder, "data"), null))
        {
            // White but for a cyan bottom-right pixel: under red-to-green vertex colours the texture
            // turns the bottom-right quarter black, which shows both of its axes.
            var texture = new Texture2D(2, 2) { PointFilter = true };
            texture.Fill(Color.White);
            texture.SetPixel(1, 0, new Color(0, 1, 1));
            texture.Apply();
            Show("source", Square(Color.Red, Color.Green), texture, Vector3.Zero, 1f, 8);

            var target = new RenderTexture(128, 128);
            var offscreen = new SceneObject("offscreen").AddComponent<Camera>();
            offscreen.Transform.Position = new Vector3(0, 0, -10);
            offscreen.OrthographicSize = 1f;
            offscreen.CullingMask = 1 << 8;
            offscreen.TargetTexture = target;
            offscreen.Depth = 50; // still first: it draws into a texture the screen camera shows

            var screen = new SceneObject("screen").AddComponent<Camera>();
            screen.Orthographic = false;
            screen.FieldOfView = 60f;
            screen.Transform.Position = new Vector3(0, 0, -10);
            screen.CullingMask = 1 << 0;
            screen.BackgroundColor = Color.Blue;
            var white = Square(Color.White, Color.White);
            Show("whole", white, target, new Vector3(-2.5f, 0, 0), 2f, 0);
            // The right square shows only the texture's bottom-left quarter, tinted to half red.
            var cell = Show("cell", white, target, new Vector3(2.5f, 0, 0), 2f, 0);
            var block = new PropertyBlock();
            block.SetVector(PropertyBlock.UVOffsetName, new Vector4(0, 0, 0.5f, 0.5f));
            block.SetColor(PropertyBlock.ColorName, new Color(0.5f, 1, 1));
            cell.SetPropertyBlock(block);

            // Depth: the nearer yellow square stays in front of the white one sorted to draw after it.
            var plain = new Texture2D(1, 1);
            plain.Fill(Color.White);
            plain.Apply();
            Show("near", Square(Color.Yellow, Color.Yellow), plain, new Vector3(0, 4, -1), 0.5f, 0).SortingOrder = 0;
            Show("far", white, plain, new Vector3(0, 4, 1), 1f, 0).SortingOrder = 1;

            // More vertices than 16-bit indices address: the window library stores such a mesh unindexed.
            var vertices = new Vector3[70_000];
            Vector3[] corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
            corners.CopyTo(vertices, 69_996);
            var large = new Mesh("large") { IndexFormat = MeshIndexFormat.UInt32, Vertices = vertices };
            var magenta = new Color[70_000];
            Array.Fill(magenta, new Color(1, 0, 1));
            large.Colors = magenta;
            large.Triangles = [69_996, 69_997, 69_998, 69_996, 69_998, 69_999];
            Show("large", large, plain, new Vector3(0, -4, 0), 1f, 0);

            host.Run(2);
            host.Screenshot(shot);
        }
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        // 10 units away at 60 degrees: 34.64 pixels a unit, so each square is 138.6 pixels across; the left
        // one is centred on x = 113.4. Colours blend from edge to edge, so the points lie near the edges.
        void Expect(int x, int y, Color expected, string where)
        {
            var c = image.GetPixel(x, y);
            Assert.True(MathF.Abs(c.R - expected.R) < 0.1f && MathF.Abs(c.G - expected.G) < 0.1f && MathF.Abs(c.B - expected.B) < 0.1f,
                $"{where}: {c}, expected {expected}");
        }
        Expect(60, 262, Color.Green, "top left");
        Expect(167, 262, Color.Green, "top right");
        Expect(60, 138, Color.Red, "bottom left");
        Expect(167, 138, Color.Black, "bottom right");
        Expect(287, 140, new Color(0.5f, 0, 0), "offset cell");
        Expect(200, 200, Color.Blue, "between");
        Expect(200, 345, Color.Yellow, "near square");
        Expect(200, 300, Color.White, "far square");
        Expect(200, 61, new Color(1, 0, 1), "large mesh");
        Expect(200, 390, Color.Blue, "above");
    }
}
