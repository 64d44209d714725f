using System.Numerics;
using Orvex.Desktop;
using Platform;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.Tweening;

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

            // A blue panel sliding from x = -1.5 to x = 0.5, stopped half-way.
            var white = new Texture2D(4, 4);
            white.Fill(Color.White);
            white.Apply();
            var panel = new SceneObject("panel");
            panel.Transform.Position = new Vector3(-1.5f, 1.2f, 0);
            panel.Transform.LocalScale = new Vector3(20, 10, 1); // 0.8 x 0.4 units
            var sprite = panel.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(white);
            sprite.Color = new Color(0.1f, 0.3f, 1f);
            var slide = panel.Transform.MoveTo(new Vector3(0.5f, 1.2f, 0), 1f);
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
            panelAt = panel.Transform.Position;

            host.Run(2);
            host.Screenshot(shot);
        }
        var image = Texture2D.FromPng(File.ReadAllBytes(shot));
        Color At(Vector3 world) => image.GetPixel((int)(200 + world.X * 100), (int)(200 + world.Y * 100));

        Assert.Equal(-0.5f, panelAt.X, 4);
        var blue = At(panelAt);
        Assert.True(blue.B > 0.8f && blue.R < 0.3f, $"panel {blue}");
        var before = At(new Vector3(-1.5f, 1.2f, 0));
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
