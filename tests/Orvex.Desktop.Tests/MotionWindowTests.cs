using System.Numerics;
using Orvex.Desktop;
using Platform;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.Tweening;
using Platform.UI;

namespace Orvex.Desktop.Tests;

/// <summary>A tweened panel and the sample tree mid-animation, drawn in the real window.</summary>
public sealed class MotionWindowTests : WindowTestFolder
{
    [Fact]
    public void ATweenedPanelAndASkeletonMidAnimationDrawWhereTheyShould()
    {
        AssertDisplay();
        var shot = Path.Combine(m_Folder, "motion.png");
        Vector3 crownCentre, panelAt;
        using (var host = new WindowHost(400, 400, "motion", Path.Combine(m_Folder, "data"), null))
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.OrthographicSize = 2f; // 100 pixels a unit
            camera.BackgroundColor = Color.Black;

            // A blue panel on an overlay canvas (one unit a pixel, origin at the centre) sliding from
            // x = -150 to x = 50, stopped half-way.
            var canvas = UIFactory.Canvas("canvas", new Vector2(400, 400));
            var panel = UIFactory.Image("panel", canvas.Transform, new Vector2(-150, 120), new Vector2(80, 40), new Color(0.1f, 0.3f, 1f));
            var slide = panel.Rect.AnchorPosTo(new Vector2(50, 120), 1f);
            slide.Ease = Ease.Linear;
            slide.Goto(0.5f);

            // The tree half a second into its sway, held there.
            var tree = new SceneObject("tree");
            tree.Transform.Position = new Vector3(0, -1.6f, 0);
            var view = tree.AddComponent<SkeletonView>();
            view.DataAsset = SkeletonDataAsset.Load(LaunchTree.TreePath);
            view.AnimationName = "idle";
            view.TimeScale = 0f;
            view.Playback!.GetCurrent(0)!.TrackTime = 0.5f;
            view.UpdateNow(0f);
            var crown = view.Skeleton!.FindBone("crown")!;
            var local = crown.LocalToWorld(new Vector2(0, 0.24f));
            crownCentre = tree.Transform.TransformPoint(new Vector3(local, 0));
            panelAt = new Vector3(panel.Rect.AnchoredPosition / 100f, 0f); // in the camera's units, for At

            host.Run(2);
            host.Screenshot(shot);
        }
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Color At(Vector3 world) => image.GetPixel((int)(200 + world.X * 100), (int)(200 + world.Y * 100));

        Assert.Equal(-0.5f, panelAt.X, 4);
        var blue = At(panelAt);
        Assert.True(blue.B > 0.8f && blue.R < 0.3f, $"panel {blue}");
        var before = At(new Vector3(-1.5f, 1.2f, 0)); // where the panel began
        Assert.True(before.B < 0.2f, $"where the panel began {before}");

        // The crown's centre (the tree leans 3 degrees there) shows the crown's green; the trunk's brown is below it.
        var green = At(crownCentre);
        Assert.True(green.G > 0.5f && green.R < 0.6f && green.B < 0.5f, $"crown {green}");
        var trunk = At(new Vector3(0, -1.6f + 0.25f, 0));
        Assert.True(trunk.R > trunk.G && trunk.R > 0.35f, $"trunk {trunk}");
        var shadow = At(new Vector3(0.3f, -1.6f, 0));
        Assert.True(shadow.A > 0.9f && shadow.R < 0.2f && shadow.G < 0.2f, $"shadow {shadow}");
    }
}
