/*
 * Checks UI tweens, a skeleton drawn on a canvas and animation clips by stepping the host a fixed
 * number of frames and comparing values at known times. With frames of 0.25 seconds, two steps
 * stand at the middle of a one-second tween. Positions and colours are read from the components,
 * while the skeleton is also checked through the quads the backend recorded.
 */
using System.Numerics;
using Orvex.Platform.Tests.Skeletal;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.Tweening;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

/// <summary>Tweens and skeletons on a canvas, in frames of a quarter second.</summary>
public sealed class UIMotionTests : UIStage
{
    public UIMotionTests() => m_Host.FrameTime = 0.25f;

    /// <summary>
    /// Sets linear easing, so that half the time gives half the change, and returns the tween in
    /// its own type.
    /// </summary>
    private static T Linear<T>(T tween) where T : Tween
    {
        tween.Ease = Ease.Linear;
        return tween;
    }

    [Fact]
    public void UITweensMoveRectanglesVisualsGroupsAndControls()
    {
        var panel = UIFactory.Image("Panel", Root, new Vector2(-100, 0), new Vector2(200, 100), new Color(1, 1, 1, 0));
        var group = panel.SceneObject.AddComponent<UIGroup>();
        var label = UIFactory.Label("Label", panel.Transform, Vector2.Zero, new Vector2(200, 40), "");
        panel.Type = UIImageType.Filled;
        panel.FillAmount = 0f;
        var slider = UIFactory.Rect("Slider", Root, Vector2.Zero, new Vector2(200, 20)).SceneObject.AddComponent<UISlider>();
        var rect = panel.Rect;
        Linear(rect.AnchorPosTo(new Vector2(100, 40), 1f));
        Linear(rect.SizeDeltaTo(new Vector2(400, 100), 1f));
        Linear(panel.FadeTo(1f, 1f));
        Linear(group.FadeTo(0.5f, 1f));
        Linear(panel.FillAmountTo(1f, 1f));
        Linear(label.TextTo("Hello, 世界", 1f));
        Linear(slider.ValueTo(1f, 1f));
        m_Host.Step(2);
        // Halfway from (-100, 0) to (100, 40). The other values follow the same way; the group
        // fades from 1 to 0.5 and so stands at 0.75.
        Assert.Equal(new Vector2(0, 20), rect.AnchoredPosition);
        Assert.Equal(new Vector2(300, 100), rect.SizeDelta);
        Assert.Equal(0.5f, panel.Color.A, 4);
        Assert.Equal(0.75f, group.Alpha, 4);
        Assert.Equal(0.5f, panel.FillAmount, 4);
        Assert.Equal("Hell", label.Text); // half of nine characters, rounded to even
        Assert.Equal(0.5f, slider.Value, 4);
        m_Host.Step(2);
        Assert.Equal("Hello, 世界", label.Text);
        Assert.Equal(new Vector2(100, 40), rect.AnchoredPosition);

        rect.AnchorPosTo(Vector2.Zero, 1f);
        // The count is 1 because the earlier tweens of this rectangle have already ended and only
        // the new one is left.
        Assert.Equal(1, Tweens.Kill(rect)); // the rectangle is its tweens' target
        var shake = rect.ShakeAnchorPos(1f, new Vector2(10, 10));
        // Five frames make 1.25 seconds, past the end of the shake.
        m_Host.Step(5);
        Assert.False(shake.IsActive);
        Assert.Equal(new Vector2(100, 40), rect.AnchoredPosition); // a shake ends where it began
    }

    [Fact]
    public void ASkeletonOnACanvasDrawsItsRegionsInItsRectangle()
    {
        var rect = UIFactory.Rect("Tree", Root, new Vector2(0, -100), Vector2.Zero);
        // The pivot is at the middle of the lower edge, so the skeleton's root stands there and
        // the tree grows upwards from it.
        rect.Pivot = new Vector2(0.5f, 0f);
        var view = rect.SceneObject.AddComponent<SkeletonUIView>();
        view.DataAsset = SkeletonDataAsset.Load(SampleContent.TreeJson);
        view.SetNativeSize();
        // SetNativeSize replaces the zero size with one taken from the skeleton; the comparer
        // allows for float error.
        Assert.Equal(new Vector2(112, 150), rect.SizeDelta, new Vector2Comparer());
        view.AnimationName = "idle";
        m_Host.Step(2);
        Assert.Equal(3f, view.Skeleton!.FindBone("trunk")!.Rotation, 2);

        var quads = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        Assert.Equal(5, quads.Count); // shadow, trunk, two leaves, crown; the bounding box draws nothing
        // The root sits at the rectangle's pivot: 100 units below the screen centre, so y 740 from the top.
        var shadow = quads[0].Area;
        Assert.Equal(740f, shadow.Center.Y, 0);
        Assert.Equal(360f, shadow.Center.X, 0);
        // Target pixels run down, so the smaller y is the higher one.
        Assert.True(quads[4].Area.Center.Y < quads[1].Area.Center.Y); // the crown above the trunk

        view.Color = new Color(1, 1, 1, 0.5f);
        // Doubling the width with 200 shows that 100 pixels per unit applied before.
        view.PixelsPerUnit = 200f;
        m_Host.Step();
        var doubled = m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad).ToList();
        Assert.Equal(shadow.Width * 2f, doubled[0].Area.Width, 1);
        Assert.All(doubled, q => Assert.Equal(0.5f, q.Color.A, 3));
    }

    [Fact]
    public void ClipsTintUIVisualsAndShowImageFrames()
    {
        var image = UIFactory.Image("Icon", Root, Vector2.Zero, new Vector2(50, 50), Color.White);
        var texture = new Texture2D(4, 4);
        var a = Sprite.Create(texture);
        var b = Sprite.Create(texture);
        var clip = new AnimationClip("blink");
        // Alpha falls from 1 at time 0 to 0 at time 1, which gives 0.75 after one frame of 0.25
        // seconds.
        clip.SetCurve("", ClipProperty.ColorA, Curve.Linear(0, 1, 1, 0));
        // A sprite holds until the next key: a at 0.25 seconds, b from 0.5 on, the time of its key
        // included.
        clip.SetSpriteCurve("", new SpriteKey(0, a), new SpriteKey(0.5f, b));
        var player = image.SceneObject.AddComponent<ClipPlayer>();
        player.Clip = clip;
        m_Host.Step(1);
        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Same(a, image.Sprite);
        m_Host.Step(1);
        Assert.Same(b, image.Sprite);
    }

    /// <summary>
    /// Treats vectors less than 0.001 apart as equal.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash, which a hash of the coordinates would not
        /// ensure under a tolerance; a constant does.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
