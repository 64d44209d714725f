/*
 * Checks masks, mesh modifiers and label measurement through the draw commands of a headless
 * frame. A test builds visuals under the canvas, calls Frame to step the host once, and compares
 * the quads and scissor areas that the backend recorded. The canvas centre is (360, 640) at scale
 * 1, so the expected areas follow directly from the sizes given. OutsideImage and Halver are small
 * components that bring in the behaviour under test.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

public sealed class UIMaskTests : UIStage
{
    private sealed class OutsideImage : UIImage
    {
        public override bool DrawsOutsideMask => true;
    }

    // Splits every triangle in two at the midpoint of its first edge and counts the triangles it saw.
    private sealed class Halver : Behaviour, IUIMeshModifier
    {
        /// <summary>
        /// Triangle count on entry, taken before the mesh is cleared, so it tells what the visual
        /// itself produced.
        /// </summary>
        public int Seen;

        public void ModifyMesh(UIMesh mesh)
        {
            Seen = mesh.TriangleCount;
            // Copies, because Clear empties the mesh before the new triangles are added from them.
            var vertices = mesh.Vertices.ToArray();
            var indices = mesh.Indices.ToArray();
            mesh.Clear();
            for (int i = 0; i < indices.Length; i += 3)
            {
                var (a, b, c) = (vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]);
                var m = UIVertex.Midpoint(a, b);
                // Both halves keep the corner order of the triangle a, b, c, so they face the same
                // way as it did.
                mesh.AddTriangle(a, m, c);
                mesh.AddTriangle(m, b, c);
            }
        }
    }

    /// <summary>
    /// Runs one frame and returns a copy of its commands, which a later frame leaves as it is.
    /// </summary>
    private List<DrawCommand> Frame()
    {
        m_Host.Step();
        return [.. m_Host.Backend.Commands];
    }

    /// <summary>
    /// Rounds to two decimals, so that areas can be compared with exact equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void AMaskClipsWhatIsBelowItAndHidesItsOwnVisualWhenAsked()
    {
        var holder = UIFactory.Image("mask", Root, Vector2.Zero, new Vector2(100, 100), Color.Red);
        var mask = holder.SceneObject.AddComponent<UIMask>();
        // The child spans x 360 to 560 and the mask 310 to 410. So x 400 lies in both, while 450
        // lies in the child but outside the mask.
        var child = UIFactory.Image("child", holder.Transform, new Vector2(100, 0), new Vector2(200, 50), Color.Green);
        var commands = Frame();
        Assert.Equal([Color.Red, Color.Green], commands.Where(c => c.Kind == DrawCommandKind.Quad).Select(c => c.Color));
        Assert.Equal(new Rect(310, 590, 100, 100), Round(commands.First(c => c.Kind == DrawCommandKind.Scissor).Area));

        // Hits below the mask count only inside it.
        Assert.Equal(child.SceneObject, HitsAt(new Vector2(400, 640))[0].Target);
        Assert.DoesNotContain(HitsAt(new Vector2(450, 640)), h => h.Target == child.SceneObject);

        mask.ShowMaskGraphic = false;
        Assert.Equal([Color.Green], Frame().Where(c => c.Kind == DrawCommandKind.Quad).Select(c => c.Color));
    }

    [Fact]
    public void AVisualThatDrawsOutsideItsMaskDrawsInTheBandsAroundIt()
    {
        var holder = UIFactory.Rect("hole", Root, Vector2.Zero, new Vector2(100, 100));
        holder.SceneObject.AddComponent<UIMask>();
        // A full-screen cover below the mask.
        var image = UIFactory.Rect("cover", holder, Vector2.Zero, new Vector2(720, 1280)).SceneObject.AddComponent<OutsideImage>();
        image.Color = Color.Black;
        var commands = Frame();
        var bands = new List<Rect>();
        // The area of a quad is taken from the command just before it, so the scissor has to come
        // directly ahead of each black quad.
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].Kind == DrawCommandKind.Quad && commands[i].Color == Color.Black) bands.Add(Round(commands[i - 1].Area));
        // The upper and lower bands take the full width; the side bands are just as high as the
        // hole, so no two bands overlap: 590 + 100 + 590 = 1280.
        Assert.Equal([
            new Rect(0, 0, 720, 590), // above the hole (target pixels run down)
            new Rect(0, 690, 720, 590), // below
            new Rect(0, 590, 310, 100), // left
            new Rect(410, 590, 310, 100), // right
        ], bands);

        // On the mask's own object, or without a mask, it draws as any visual.
        image.SceneObject.AddComponent<UIMask>();
        // With its own mask the image is back to one quad in place of four.
        Assert.Single(Frame(), c => c.Kind == DrawCommandKind.Quad);
    }

    [Fact]
    public void MeshModifiersChangeTheTrianglesAVisualDraws()
    {
        var image = UIFactory.Image("image", Root, Vector2.Zero, new Vector2(100, 100), Color.White);
        var halver = image.SceneObject.AddComponent<Halver>();
        var quads = Frame().Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        Assert.Equal(2, halver.Seen); // one quad, two triangles
        Assert.Equal(4, quads.Count);
        Assert.All(quads, q => Assert.Equal(q.Quad.P2, q.Quad.P3)); // each drawn as a triangle
        // A disabled modifier is passed over, so the plain quad returns.
        halver.Enabled = false;
        Assert.Single(Frame(), c => c.Kind == DrawCommandKind.Quad);
    }

    [Fact]
    public void ALabelMeasuresItsPreferredSizeWhenAsked()
    {
        var label = UIFactory.Label("label", Root, Vector2.Zero, new Vector2(60, 40), "ab 中文", fontSize: 20);
        // Headless metrics: wide characters one size across, others half.
        Assert.Equal(70f, label.PreferredWidth);
        Assert.Equal(40f, label.PreferredHeight); // wrapped at 60: two lines
        label.Text = "a";
        Assert.Equal(10f, label.PreferredWidth);
    }
}
