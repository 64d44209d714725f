/*
 * Starts the sample game, enters the island, moves the camera by script and takes a single
 * picture. The screen positions of a sea cell, a grass cell and four points beyond the map are
 * worked out while the camera still exists. The picture is judged after the window is closed: the
 * two cells must keep their colours, and the area around the four points must be mostly dark with
 * some bright pixels in it.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>
/// The island's night sky in the real window: zoomed out at the island's south-west corner, the stars
/// show past the shore while the map stands over them.
/// </summary>
public sealed class IslandSkyWindowTests : WindowTestFolder
{
    private static Orvex.ScriptValue Run(string source) => SampleRun.Run(source);

    [Fact]
    public void TheNightSkyShowsPastTheShoreAndTheMapStandsOverIt()
    {
        AssertDisplay();
        var game = new SampleRun(m_Folder);
        var packed = game.Content;
        var input = new ManualInputSource();
        var shot = Path.Combine(m_Folder, "island-sky.png");
        // Declared outside the try because the checks after it need them, when the window is
        // closed.
        Vector3 sea, grass;
        // Filled with the points at x 6, 10, 14 and 18, each at y -12.
        Vector3[] beyond = new Vector3[4];
        try
        {
            using var host = new WindowHost(720, 1280, "island sky", Path.Combine(m_Folder, "data"), null, paced: false);
            Program.StartClient(packed, showcase: false, []);
            InputState.Source = input;
            input.MovePointer(new Vector2(700, 20));
            host.Run(5);
            void Press(string path)
            {
                Span<Vector3> corners = stackalloc Vector3[4];
                ((UIRect)Scenes.Find(path)!.Transform).GetWorldCorners(corners);
                var centre = (corners[0] + corners[2]) / 2;
                input.PointerDown(new Vector2(centre.X, centre.Y));
                host.Run(1);
                input.PointerUp();
                host.Run(1);
                input.MovePointer(new Vector2(700, 20));
            }
            Press("StartCanvas/StartPanel/Enter");
            for (int i = 0; i < 300 && Scenes.Find("Island") is null; i++) host.Run(1);
            Press("IslandHud/Map");
            Run("IslandZoom(10)");
            Run("IslandLookAt(IslandCellCentre(14, 4, 0))");
            host.Run(30);
            // The points are projected after the camera's frames have run, and no further frames
            // are run before the screenshot, so they match the view in the picture.
            var camera = (Camera)Run("return IslandWorld.camera").Value!;
            sea = camera.WorldToScreenPoint(new Vector3(5.5f, 2.5f, 0));
            grass = camera.WorldToScreenPoint(new Vector3(14.5f, 20.5f, 0));
            // South of the island, where no map cell lies.
            for (int i = 0; i < beyond.Length; i++) beyond[i] = camera.WorldToScreenPoint(new Vector3(6 + 4 * i, -12, 0));
            host.Screenshot(shot);
        }
        finally
        {
            game.Dispose();
        }
        game.AssertNoErrors();
        KeepForViewing(shot);

        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Color At(Vector3 p) => image.GetPixel((int)p.X, (int)p.Y);
        // The map is drawn over the sky: its sea and its grass keep their colours.
        Assert.True(At(sea) is { B: > 0.4f }, $"sea {At(sea)}");
        Assert.True(At(grass) is { G: > 0.4f }, $"grass {At(grass)}");
        // Beyond it the night: dark, with stars in it.
        int dark = 0, stars = 0;
        // A box of about 80 by 120 pixels around each point is scanned, roughly 38,400 samples in
        // all.
        foreach (var p in beyond)
            for (int y = (int)p.Y - 60; y < p.Y + 60; y++)
                for (int x = (int)p.X - 40; x < p.X + 40; x++)
                {
                    // Where a box reaches over the picture's edge, the edge pixel is counted again
                    // instead of reading outside the image.
                    var c = image.GetPixel(Math.Clamp(x, 0, image.Width - 1), Math.Clamp(y, 0, image.Height - 1));
                    float light = (c.R + c.G + c.B) / 3f;
                    // Pixels between the two limits count as neither dark nor star.
                    if (light < 0.12f) dark++;
                    else if (light > 0.45f) stars++;
                }
        // The limit is 4 * 80 * 120 * 0.8 = 30,720, which leaves about a fifth of the samples for
        // stars and their glow.
        Assert.True(dark > beyond.Length * 80 * 120 * 0.8, $"only {dark} dark pixels beyond the shore");
        Assert.True(stars > 10, $"only {stars} star pixels beyond the shore");
    }
}
