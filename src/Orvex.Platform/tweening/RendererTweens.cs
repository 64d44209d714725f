/*
 * Builds tweens over single properties by handing Tweens.On the object, a getter, a setter, the
 * end value and the duration; the stepping itself happens in the tweener that comes back. The
 * lambdas are static, so they capture nothing and receive the object as an argument, which they
 * cast back. The type in each cast must therefore match the extended parameter, since the compiler
 * does not check it. Fades go through the same Color property as the colour tweens but replace
 * only its alpha.
 */
using Platform.Rendering;
using Platform.RichText;

namespace Platform.Tweening;

/// <summary>Tweens of renderers, their materials, world texts and cameras; each tween's target is the component or the material.</summary>
public static class RendererTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so running it beside a fade of the same renderer
    /// makes both write alpha, and the later write in a step stands.
    /// </summary>
    public static Tweener<Color> ColorTo(this SpriteRenderer renderer, Color end, float duration) =>
        Tweens.On(renderer, static o => ((SpriteRenderer)o).Color, static (o, v) => ((SpriteRenderer)o).Color = v, end, duration);

    /// <summary>The colour's alpha alone.</summary>
    public static Tweener<float> FadeTo(this SpriteRenderer renderer, float end, float duration) =>
        Tweens.On(renderer, static o => ((SpriteRenderer)o).Color.A, static (o, v) =>
        {
            var r = (SpriteRenderer)o;
            // The colour is read afresh on every write, so red, green and blue changed while the
            // fade runs are kept. With v = 0.25, a colour of (1, 0.5, 0, 1) becomes (1, 0.5, 0,
            // 0.25).
            r.Color = r.Color with { A = v };
        }, end, duration);

    /// <summary>
    /// Assigns the size alone and leaves the camera's Orthographic flag to the caller.
    /// </summary>
    public static Tweener<float> OrthographicSizeTo(this Camera camera, float end, float duration) =>
        Tweens.On(camera, static o => ((Camera)o).OrthographicSize, static (o, v) => ((Camera)o).OrthographicSize = v, end, duration);

    public static Tweener<float> FieldOfViewTo(this Camera camera, float end, float duration) =>
        Tweens.On(camera, static o => ((Camera)o).FieldOfView, static (o, v) => ((Camera)o).FieldOfView = v, end, duration);

    public static Tweener<Color> BackgroundColorTo(this Camera camera, Color end, float duration) =>
        Tweens.On(camera, static o => ((Camera)o).BackgroundColor, static (o, v) => ((Camera)o).BackgroundColor = v, end, duration);

    /// <summary>The normalised viewport rectangle.</summary>
    public static Tweener<Rect> ViewportTo(this Camera camera, Rect end, float duration) =>
        Tweens.On(camera, static o => ((Camera)o).Viewport, static (o, v) => ((Camera)o).Viewport = v, end, duration);

    /// <summary>The skeleton's tint.</summary>
    public static Tweener<Color> ColorTo(this Skeletal.SkeletonRenderer renderer, Color end, float duration) =>
        Tweens.On(renderer, static o => ((Skeletal.SkeletonRenderer)o).Color, static (o, v) => ((Skeletal.SkeletonRenderer)o).Color = v, end, duration);

    /// <summary>The material's main colour.</summary>
    public static Tweener<Color> ColorTo(this Material material, Color end, float duration) =>
        Tweens.On(material, static o => ((Material)o).Color, static (o, v) => ((Material)o).Color = v, end, duration);

    /// <summary>The material's main colour's alpha alone.</summary>
    public static Tweener<float> FadeTo(this Material material, float end, float duration) =>
        Tweens.On(material, static o => ((Material)o).Color.A, static (o, v) =>
        {
            var m = (Material)o;
            // Assigned to the material itself, so whatever draws with this same instance fades
            // too.
            m.Color = m.Color with { A = v };
        }, end, duration);

    public static Tweener<Color> ColorTo(this RichTextRenderer text, Color end, float duration) =>
        Tweens.On(text, static o => ((RichTextRenderer)o).Color, static (o, v) => ((RichTextRenderer)o).Color = v, end, duration);

    /// <summary>
    /// Tweens a single float that starts from the text colour's alpha, so the end value is an alpha
    /// and not a factor on the current one.
    /// </summary>
    public static Tweener<float> FadeTo(this RichTextRenderer text, float end, float duration) =>
        Tweens.On(text, static o => ((RichTextRenderer)o).Color.A, static (o, v) =>
        {
            var r = (RichTextRenderer)o;
            r.Color = r.Color with { A = v };
        }, end, duration);

    /// <summary>The view's width over height, set in place of the viewport's own.</summary>
    public static Tweener<float> AspectTo(this Camera camera, float end, float duration) =>
        Tweens.On(camera, static o => ((Camera)o).Aspect, static (o, v) => ((Camera)o).Aspect = v, end, duration);

    /// <summary>The viewport in target pixels.</summary>
    public static Tweener<Rect> PixelRectTo(this Camera camera, Rect end, float duration) =>
        Tweens.On(camera, static o => ((Camera)o).PixelRect, static (o, v) => ((Camera)o).PixelRect = v, end, duration);
}
