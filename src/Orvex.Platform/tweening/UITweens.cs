using System.Numerics;
using Platform.RichText;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Tweens of UI rectangles, visuals, groups, images, labels and controls; each tween's target is the component.</summary>
public static class UITweens
{
    public static Tweener<Vector2> AnchorPosTo(this UIRect rect, Vector2 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(rect, static o => ((UIRect)o).AnchoredPosition, static (o, v) => ((UIRect)o).AnchoredPosition = v, end, duration);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>The anchored position with the local depth as z.</summary>
    public static Tweener<Vector3> AnchorPos3DTo(this UIRect rect, Vector3 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(rect, static o => ((UIRect)o).AnchoredPosition3D, static (o, v) => ((UIRect)o).AnchoredPosition3D = v, end, duration);
        t.Snapping = snapping;
        return t;
    }

    public static Tweener<Vector2> SizeDeltaTo(this UIRect rect, Vector2 end, float duration, bool snapping = false)
    {
        var t = Tweens.On(rect, static o => ((UIRect)o).SizeDelta, static (o, v) => ((UIRect)o).SizeDelta = v, end, duration);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>Punches the anchored position (x and y of <paramref name="punch"/>) and lets it swing back.</summary>
    public static Tweener<Vector3> PunchAnchorPos(this UIRect rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        var t = Tweens.PunchOn(rect, static o => ((UIRect)o).AnchoredPosition3D, static (o, v) => ((UIRect)o).AnchoredPosition3D = v, new Vector3(punch, 0f), duration, vibrato, elasticity);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>Shakes the anchored position within x and y of <paramref name="strength"/>.</summary>
    public static Tweener<Vector3> ShakeAnchorPos(this UIRect rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var t = Tweens.ShakeOn(rect, static o => ((UIRect)o).AnchoredPosition3D, static (o, v) => ((UIRect)o).AnchoredPosition3D = v, duration, new Vector3(strength, 0f), vibrato, randomness, fadeOut);
        t.Snapping = snapping;
        return t;
    }

    /// <summary>The visual's colour (images, labels, texture images).</summary>
    public static Tweener<Color> ColorTo(this UIVisual visual, Color end, float duration) =>
        Tweens.On(visual, static o => ((UIVisual)o).Color, static (o, v) => ((UIVisual)o).Color = v, end, duration);

    /// <summary>The visual colour's alpha alone.</summary>
    public static Tweener<float> FadeTo(this UIVisual visual, float end, float duration) =>
        Tweens.On(visual, static o => ((UIVisual)o).Color.A, static (o, v) =>
        {
            var visual = (UIVisual)o;
            visual.Color = visual.Color with { A = v };
        }, end, duration);

    public static Tweener<float> FadeTo(this UIGroup group, float end, float duration) =>
        Tweens.On(group, static o => ((UIGroup)o).Alpha, static (o, v) => ((UIGroup)o).Alpha = v, end, duration);

    public static Tweener<float> FillAmountTo(this UIImage image, float end, float duration) =>
        Tweens.On(image, static o => ((UIImage)o).FillAmount, static (o, v) => ((UIImage)o).FillAmount = v, end, duration);

    /// <summary>Types <paramref name="end"/> over the label's text; rich-text tags are copied whole when <paramref name="richText"/>.</summary>
    public static Tweener<string> TextTo(this UILabel label, string end, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null)
    {
        var t = Tweens.On(label, static o => ((UILabel)o).Text, static (o, v) => ((UILabel)o).Text = v, end ?? "", duration);
        t.m_Options.RichText = richText;
        t.m_Options.ScrambleMode = scramble;
        t.m_Options.ScrambleChars = scrambleChars;
        return t;
    }

    /// <summary>Types <paramref name="end"/> over a rich text's text, in the UI or in the world, as <see cref="TextTo(UILabel, string, float, bool, ScrambleMode, string?)"/> does.</summary>
    public static Tweener<string> TextTo(this IRichTextView view, string end, float duration, bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null)
    {
        var t = Tweens.On(view, static o => ((IRichTextView)o).Text, static (o, v) => ((IRichTextView)o).Text = v, end ?? "", duration);
        t.m_Options.RichText = richText;
        t.m_Options.ScrambleMode = scramble;
        t.m_Options.ScrambleChars = scrambleChars;
        return t;
    }

    public static Tweener<float> ValueTo(this UISlider slider, float end, float duration) =>
        Tweens.On(slider, static o => ((UISlider)o).Value, static (o, v) => ((UISlider)o).Value = v, end, duration);

    public static Tweener<float> ValueTo(this UIScrollbar scrollbar, float end, float duration) =>
        Tweens.On(scrollbar, static o => ((UIScrollbar)o).Value, static (o, v) => ((UIScrollbar)o).Value = v, end, duration);

    /// <summary>The scrollbar handle's size.</summary>
    public static Tweener<float> SizeTo(this UIScrollbar scrollbar, float end, float duration) =>
        Tweens.On(scrollbar, static o => ((UIScrollbar)o).Size, static (o, v) => ((UIScrollbar)o).Size = v, end, duration);
}
