using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.RichText;
using Platform.Skeletal;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The game's own tween shortcuts over the library's value tween: counters and texts, font sizes,
/// scroll, slider and fill values, colours and fades, activation at the end of a tween and moves that
/// call back on every step. Each returns the tween it made, for the caller to add delay, ease, loops
/// and callbacks. The shortcuts whose tween has a target kill with it by the library's kill-by-target;
/// the others (the image alpha, the moves with actions, the move towards a transform) have none. Main
/// thread only.
/// </summary>
public static class MyTweenExtensions
{
    /// <summary>Local Euler angles straight from the current angles to <paramref name="endValue"/>, without turning the short way.</summary>
    public static Tweener<Vector3> DOLocalEulerAngles(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(transform, static o => ((Transform)o).LocalEulerAngles, static (o, v) => ((Transform)o).LocalEulerAngles = v, endValue, duration);

    /// <summary>The scrollbar handle's size.</summary>
    public static Tweener<float> DOScrollSize(this UIScrollbar scrollbar, float endValue, float duration) =>
        Tweens.To(scrollbar, static o => ((UIScrollbar)o).Size, static (o, v) => ((UIScrollbar)o).Size = v, endValue, duration);

    public static Tweener<float> DOScrollValue(this UIScrollbar scrollbar, float endValue, float duration) =>
        Tweens.To(scrollbar, static o => ((UIScrollbar)o).Value, static (o, v) => ((UIScrollbar)o).Value = v, endValue, duration);

    public static Tweener<float> DOSliderValue(this UISlider slider, float endValue, float duration) =>
        Tweens.To(slider, static o => ((UISlider)o).Value, static (o, v) => ((UISlider)o).Value = v, endValue, duration);

    public static Tweener<float> DOFillAmount(this UIImage image, float endValue, float duration) =>
        Tweens.To(image, static o => ((UIImage)o).FillAmount, static (o, v) => ((UIImage)o).FillAmount = v, endValue, duration);

    /// <summary>The same as <see cref="DOFillAmount"/>.</summary>
    public static Tweener<float> DoImageFill(this UIImage image, float endValue, float duration) => DOFillAmount(image, endValue, duration);

    /// <summary>
    /// Switches the object to <paramref name="endValue"/> when the tween completes: until then it shows
    /// the opposite state; an object already in the end state stays in it.
    /// </summary>
    public static Tweener<float> DOActive(this Transform transform, bool endValue, float duration)
    {
        var obj = transform.SceneObject;
        var t = Tweens.To(() => obj.ActiveSelf == endValue ? 1f : 0f, v => obj.SetActive(v < 1f ? !endValue : endValue), 1f, duration);
        t.Target = transform;
        return t;
    }

    /// <summary>The plain text's font size in whole sizes; the end is truncated.</summary>
    public static Tweener<int> DOFontSize(this UILabel text, float endValue, float duration) =>
        Tweens.To(text, static o => ((UILabel)o).FontSize, static (o, v) => ((UILabel)o).FontSize = v, (int)endValue, duration);

    /// <summary>The UI rich text's font size; it holds whole sizes, so each step shows the nearest one.</summary>
    public static Tweener<float> DOFontSize(this UIRichText text, float endValue, float duration) =>
        Tweens.To(text, static o => (float)((UIRichText)o).FontSize, static (o, v) => ((UIRichText)o).FontSize = (int)MathF.Round(v), endValue, duration);

    public static Tweener<float> DOFontSize(this RichTextRenderer text, float endValue, float duration) =>
        Tweens.To(text, static o => ((RichTextRenderer)o).FontSize, static (o, v) => ((RichTextRenderer)o).FontSize = v, endValue, duration);

    /// <summary>Counts from the number the text shows (<see cref="ToInt64"/>) to <paramref name="endValue"/>, grouped ("N0") in <see cref="EngineUtil.NumberCultureInfo"/>.</summary>
    public static Tweener<long> DONumberText(this UILabel text, long endValue, float duration) =>
        Tweens.To(text, static o => ToInt64(((UILabel)o).Text), static (o, v) => ((UILabel)o).Text = NumberText(v), endValue, duration);

    /// <summary>The same on a rich text, in the UI or in the world.</summary>
    public static Tweener<long> DONumberText(this IRichTextView text, long endValue, float duration) =>
        Tweens.To(text, static o => ToInt64(((IRichTextView)o).Text), static (o, v) => ((IRichTextView)o).Text = NumberText(v), endValue, duration);

    /// <summary>
    /// Counts from the number before the text's "/" to <paramref name="endValue"/>, shown as
    /// "value/maximum" while below <paramref name="maxValue"/> and as the bare value from there on.
    /// </summary>
    public static Tweener<long> DOMaxNumberText(this UILabel text, long maxValue, long endValue, float duration)
    {
        var t = Tweens.To(() => MaxNumberStart(text.Text), v => text.Text = MaxNumberText(v, maxValue), endValue, duration);
        t.Target = text;
        return t;
    }

    public static Tweener<long> DOMaxNumberText(this IRichTextView text, long maxValue, long endValue, float duration)
    {
        var t = Tweens.To(() => MaxNumberStart(text.Text), v => text.Text = MaxNumberText(v, maxValue), endValue, duration);
        t.Target = text;
        return t;
    }

    /// <summary>The skeleton's tint.</summary>
    public static Tweener<Color> DOColor(this SkeletonView animation, Color endValue, float duration) => animation.ColorTo(endValue, duration);

    /// <summary>The width of the image's rectangle (its size delta's x; y is kept), linearly.</summary>
    public static Tweener<float> DoImageWidth(this UIImage image, float endValue, float duration)
    {
        var t = Tweens.To(image, static o => ((UIImage)o).Rect.SizeDelta.X, static (o, v) =>
        {
            var rect = ((UIImage)o).Rect;
            rect.SizeDelta = rect.SizeDelta with { X = v };
        }, endValue, duration);
        t.Ease = Ease.Linear;
        return t;
    }

    /// <summary>The image's colour back and forth without end, linearly.</summary>
    public static Tweener<Color> DoImageColor(this UIImage image, Color endValue, float duration)
    {
        var t = image.ColorTo(endValue, duration);
        t.Ease = Ease.Linear;
        t.SetLoops(-1, LoopType.Yoyo);
        return t;
    }

    /// <summary>Shows the image at alpha <paramref name="from"/> at once and fades it to <paramref name="endValue"/> linearly; the colour's rgb is kept.</summary>
    public static Tweener<float> DoImageAlpha(this UIImage image, float from, float endValue, float duration)
    {
        SetAlpha(image, from);
        var t = Tweens.To(() => from, v => SetAlpha(image, v), endValue, duration);
        t.Ease = Ease.Linear;
        return t;
    }

    /// <summary>Fades the group from <paramref name="from"/> (read as the start when the tween starts, not shown before) to <paramref name="endValue"/>.</summary>
    public static Tweener<float> DoCanvasGroupAlpha(this UIGroup group, float from, float endValue, float duration)
    {
        var t = Tweens.To(() => from, v => group.Alpha = v, endValue, duration);
        t.Target = group;
        return t;
    }

    /// <summary>
    /// Moves <paramref name="transform"/> from where it is when the tween starts playing to where
    /// <paramref name="endTransform"/> is at each step, so a moving end is followed.
    /// </summary>
    public static Tweener<float> DOMoveToTransform(this Transform transform, Transform endTransform, float duration)
    {
        var start = transform.Position;
        float factor = 0f;
        var t = Tweens.To(() => factor, v =>
        {
            factor = v;
            transform.Position = start * (1f - v) + endTransform.Position * v;
        }, 1f, duration);
        t.OnPlay = () => start = transform.Position;
        return t;
    }

    /// <summary>The world position, calling <paramref name="action"/> after every step when there is one.</summary>
    public static Tweener<Vector3> MoveWithAction(this Transform transform, Action? action, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.Position, v =>
        {
            transform.Position = v;
            action?.Invoke();
        }, endValue, duration);

    /// <summary>The camera's orthographic size, calling <paramref name="action"/> after every step when there is one.</summary>
    public static Tweener<float> DOScale(this Camera camera, float size, float duration, Action? action) =>
        Tweens.To(() => camera.OrthographicSize, v =>
        {
            camera.OrthographicSize = v;
            action?.Invoke();
        }, size, duration);

    /// <summary>The anchored y (x kept), calling <paramref name="action"/> after every step when there is one.</summary>
    public static Tweener<float> DoAnchoredYMove(this UIRect rect, float endValue, float duration, Action? action) =>
        Tweens.To(() => rect.AnchoredPosition.Y, v =>
        {
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = v };
            action?.Invoke();
        }, endValue, duration);

    /// <summary>
    /// The text's decimal digits, in order, read as one number; every other character (separators,
    /// signs, spaces) is skipped, and a text without digits is 0. More digits than a 64-bit number
    /// holds give its largest value.
    /// </summary>
    public static long ToInt64(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        long value = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') continue;
            int digit = c - '0';
            if (value > (long.MaxValue - digit) / 10) return long.MaxValue;
            value = value * 10 + digit;
        }
        return value;
    }

    /// <summary>
    /// The anchored position for <paramref name="targetRectTransform"/> that puts its centre over the centre
    /// of <paramref name="endRectTransform"/> as seen on screen (both on overlay canvases), z 0. The
    /// target's own scale is left out: it is 1 while this is worked out, and put back afterwards.
    /// </summary>
    public static Vector3 GetRectPosition(UIRect targetRectTransform, UIRect endRectTransform)
    {
        var scale = targetRectTransform.LocalScale;
        targetRectTransform.LocalScale = Vector3.One;
        try
        {
            var endRect = endRectTransform.Rect;
            var screen = UIGeometry.WorldToScreenPoint(null, endRectTransform.Position)
                + new Vector2(endRect.Width / 2f + endRect.X, endRect.Height / 2f + endRect.Y);
            UIGeometry.ScreenPointToLocalPoint(targetRectTransform, screen, null, out var local);
            var targetRect = targetRectTransform.Rect;
            var centre = new Vector2(targetRect.Width / 2f + targetRect.X, targetRect.Height / 2f + targetRect.Y);
            var position = targetRectTransform.AnchoredPosition + local - centre;
            return new Vector3(position, 0f);
        }
        finally
        {
            targetRectTransform.LocalScale = scale;
        }
    }

    private static string NumberText(long value) => value.ToString("N0", EngineUtil.NumberCultureInfo);

    // The number before the first "/", or the whole text when it has none or begins with one.
    private static long MaxNumberStart(string? text)
    {
        text ??= "";
        int slash = text.IndexOf('/');
        var part = slash > 0 ? text[..slash] : text;
        return long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : ToInt64(part);
    }

    private static string MaxNumberText(long value, long maxValue) =>
        value < maxValue
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, maxValue)
            : value.ToString(CultureInfo.InvariantCulture);

    private static void SetAlpha(UIImage image, float alpha) => image.Color = image.Color with { A = alpha };
}
