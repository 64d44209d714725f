using System.Numerics;
using GameLogic.Rendering;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.World;

/// <summary>
/// The drawing surface on a 20 x 10 texture image at the world origin, one unit a pixel: the world point
/// (x, y) is pixel (10 + x, 5 + y).
/// </summary>
[Collection("Statics")]
public sealed class DrawImageBehaviourTests : IDisposable
{
    private const int c_Width = 20, c_Height = 10;
    private readonly HeadlessHost m_Host = new();
    private Texture2D m_Start = null!;
    private UITextureImage m_Image = null!;

    public void Dispose() => m_Host.Dispose();

    /// <summary>A new pad showing a new starting texture filled with <paramref name="fill"/>.</summary>
    private DrawImageBehaviour Surface(Color fill)
    {
        var obj = SceneObject.Create<UIRect>("Pad");
        ((UIRect)obj.Transform).SizeDelta = new Vector2(c_Width, c_Height);
        m_Image = obj.AddComponent<UITextureImage>();
        m_Start = new Texture2D(c_Width, c_Height);
        m_Start.Fill(fill);
        m_Image.Texture = m_Start;
        return obj.AddComponent<DrawImageBehaviour>();
    }

    /// <summary>The pixels whose colour differs from <paramref name="background"/>, as "x,y" in index order.</summary>
    private static string[] Changed(DrawImageBehaviour surface, Color background) =>
        surface.cur_colors.Select((c, i) => (c, i)).Where(p => p.c != background).Select(p => $"{p.i % c_Width},{p.i / c_Width}").ToArray();

    private static string[] Square(int x0, int x1, int y0, int y1) =>
        (from y in Enumerable.Range(y0, y1 - y0 + 1) from x in Enumerable.Range(x0, x1 - x0 + 1) select $"{x},{y}").ToArray();

    [Fact]
    public void APointStrokePaintsASquareAndTheEraserClearsItsOwnLargerOne()
    {
        var surface = Surface(Color.Clear);
        Assert.True(surface.IsCompletelyTransparent());
        surface.PenBrush(Vector3.Zero, Vector3.Zero);
        Assert.Equal(Square(7, 13, 2, 8), Changed(surface, Color.Clear));
        Assert.All(Changed(surface, Color.Clear), p => Assert.Equal(Color.Red, surface.cur_colors[int.Parse(p.Split(',')[0]) + int.Parse(p.Split(',')[1]) * c_Width]));
        Assert.Same(surface.GetDrawableTexture(), m_Image.Texture);
        Assert.Equal(Color.Red, surface.GetDrawableTexture()!.GetPixel(10, 5));
        Assert.False(surface.IsCompletelyTransparent());

        surface.Erase(new Vector3(0.4f, -0.4f, 3), new Vector3(0.4f, -0.4f, 3));
        Assert.True(surface.IsEraseColor());
        Assert.True(surface.IsCompletelyTransparent());
        // The eraser keeps the colour and drops the alpha.
        Assert.Equal(Color.Red with { A = 0 }, surface.cur_colors[10 + 5 * c_Width]);
    }

    [Fact]
    public void ASegmentPaintsEveryPixelAlongIt()
    {
        var surface = Surface(Color.Clear);
        surface.Pen_Width = 1;
        surface.PenBrush(new Vector3(-5, 0, 0), new Vector3(5, 0, 0));
        Assert.Equal(Square(4, 16, 4, 6), Changed(surface, Color.Clear));

        var diagonal = Surface(Color.Clear);
        diagonal.Pen_Width = 0;
        diagonal.PenBrush(new Vector3(-3, -3, 0), new Vector3(0, 0, 0));
        // Steps of one pixel's length from the start: a distance of 4.24 ends a fraction short of the end pixel.
        Assert.Equal(["7,2", "8,3", "9,4"], Changed(diagonal, Color.Clear));
    }

    [Fact]
    public void PixelsBeyondTheEdgesAreSkipped()
    {
        var surface = Surface(Color.Clear);
        // Pixel (0, 8): columns -3..3 and rows 5..11 of which only 0..3 and 5..9 exist.
        surface.PenBrush(new Vector3(-10, 3, 0), new Vector3(-10, 3, 0));
        Assert.Equal(Square(0, 3, 5, 9), Changed(surface, Color.Clear));
    }

    [Fact]
    public void ErasingOnlyClearPixelsIsNoErase()
    {
        var surface = Surface(Color.Clear);
        surface.Erase(Vector3.Zero, new Vector3(5, 0, 0));
        Assert.False(surface.IsEraseColor());
        Assert.True(surface.IsCompletelyTransparent());
    }

    [Fact]
    public void ErasingEverythingThenResettingBringsTheStartingPictureBack()
    {
        var white = Color.White;
        var surface = Surface(white);
        surface.Earse_Width = 20;
        surface.Erase(Vector3.Zero, Vector3.Zero);
        Assert.True(surface.IsCompletelyTransparent());
        Assert.True(surface.IsEraseColor());

        surface.ResetCanvas();
        Assert.False(surface.IsEraseColor());
        Assert.False(surface.IsCompletelyTransparent());
        Assert.Empty(Changed(surface, white));
        Assert.Equal(white, surface.GetDrawableTexture()!.GetPixel(0, 0));
        // The clean picture was copied at creation: painting the source texture later changes nothing.
        m_Start.Fill(Color.Black);
        surface.ResetCanvas();
        Assert.Empty(Changed(surface, white));
    }

    [Fact]
    public void ScaleAndPositionOfTheObjectMapWorldPointsToPixels()
    {
        var surface = Surface(Color.Clear);
        surface.Transform.Position = new Vector3(100, 50, 0);
        surface.Transform.LocalScale = new Vector3(2, 2, 1);
        // Local (1, 1) from world (102, 52), times the x scale again: pixel (12, 7).
        Assert.Equal(new Vector2(12, 7), surface.WorldToPixel(new Vector3(102, 52, 0)));
        // Halves round to even.
        surface.Transform.LocalScale = Vector3.One;
        Assert.Equal(new Vector2(10, 6), surface.WorldToPixel(new Vector3(100.5f, 51.5f, 0)));
    }
}
