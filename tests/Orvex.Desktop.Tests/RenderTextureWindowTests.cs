/*
 * Checks the orientation of a render texture by sending a picture with a known top through two
 * cameras. The first draws a red-over-blue sprite into the texture, the second draws a sprite of
 * that texture in the window, and the screenshot is sampled above and below the centre. A missing
 * or doubled flip on the way would swap the two colours.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>A camera drawing into a render texture that another camera shows: the GPU stores such textures upside down.</summary>
public sealed class RenderTextureWindowTests : WindowTestFolder
{
    [Fact]
    public void RenderTexturesShowUpright()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "rt.png");
        using (var host = new WindowHost(400, 400, "rt", Path.Combine(m_Folder, "data"), null))
        {
            // Red above blue, drawn by an off-screen camera on layer 8 into a 100 x 100 texture.
            var split = new Texture2D(2, 2) { PointFilter = true };
            split.SetPixel(0, 1, Color.Red); split.SetPixel(1, 1, Color.Red);
            split.SetPixel(0, 0, Color.Blue); split.SetPixel(1, 0, Color.Blue);
            split.Apply();
            var source = new SceneObject("source") { Layer = 8 };
            source.Transform.LocalScale = new Vector3(50, 50, 1);
            source.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(split);

            var target = new RenderTexture(100, 100);
            var offscreen = new SceneObject("offscreen").AddComponent<Camera>();
            offscreen.Transform.Position = new Vector3(0, 0, -10);
            offscreen.OrthographicSize = 0.5f;
            // The layers keep the cameras apart: this one sees the source on layer 8, the screen
            // camera sees layer 0, so red and blue can reach the window only through the texture.
            offscreen.CullingMask = 1 << 8;
            offscreen.TargetTexture = target;
            offscreen.Depth = -1;

            var screen = new SceneObject("screen").AddComponent<Camera>();
            screen.Transform.Position = new Vector3(0, 0, -10);
            screen.OrthographicSize = 2f; // 100 pixels a unit on a 400 pixel window
            screen.CullingMask = 1 << 0;
            screen.BackgroundColor = Color.Black;
            var shown = new SceneObject("shown");
            shown.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(target, 50f); // 2 x 2 units

            host.Run(2);
            host.Screenshot(shot);
        }
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        // The shown sprite is 200 pixels across, from 100 to 300, so these points lie 60 pixels
        // above and below its middle, well inside each half.
        var top = image.GetPixel(200, 260);
        var bottom = image.GetPixel(200, 140);
        Assert.True(top.R > 0.8f && top.B < 0.2f, $"top {top}");
        Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, $"bottom {bottom}");
    }
}
