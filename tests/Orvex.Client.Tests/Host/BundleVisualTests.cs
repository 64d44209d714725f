/*
 * Checks the built-ins that scripts use to change visuals: setting icons and sprites from a
 * bundle, restarting tweeners, and giving a skeleton another material. SampleContent supplies the
 * "common" bundle with its "frame" sprite and is disposed after each test. The tests build small
 * scenes under one canvas, call the built-in, and read the result back from the components.
 * Refused or null input must leave the scene as it was.
 */
using System.Numerics;
using Orvex.Client.Tests.Content;
using Platform;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.UI;

namespace Orvex.Client.Tests.Host;

/// <summary>Script built-ins that show bundle images, restart tweeners and re-material skeletons.</summary>
[Collection("Statics")]
public sealed class BundleVisualTests : IDisposable
{
    private readonly SampleContent m_Content = new();
    private readonly Transform m_Root;

    /// <summary>
    /// Field initialisers run first, so the sample content is already in place when the canvas is
    /// built.
    /// </summary>
    public BundleVisualTests() => m_Root = UIFactory.Canvas("canvas", new Vector2(400, 400)).Transform;

    public void Dispose() => m_Content.Dispose();

    [Fact]
    public void IconsAndSpritesFromABundleGoToTheFirstTargetThereIs()
    {
        var image = UIFactory.Image("image", m_Root, Vector2.Zero, new Vector2(10, 10), Color.White);
        // An image beside a renderer on one object: the image comes first.
        var renderer = image.SceneObject.AddComponent<SpriteRenderer>();
        Assert.True(EngineUtil.SetIcon(image.SceneObject, "common", "frame"));
        // The renderer must stay empty: one call fills one target, not each one it could find.
        Assert.Equal(("frame", null), (image.Sprite?.Name, renderer.Sprite?.Name));

        var lone = new SceneObject("renderer").AddComponent<SpriteRenderer>();
        EngineUtil.SetSprite(lone, "common", "frame");
        Assert.Equal("frame", lone.Sprite?.Name);
        var raw = UIFactory.Rect("raw", m_Root, Vector2.Zero, Vector2.One).SceneObject.AddComponent<UITextureImage>();
        Assert.True(EngineUtil.SetIcon(raw, "common", "frame"));
        // A texture image takes a texture and not a sprite, so the check goes by the size of the
        // texture it received.
        Assert.Equal((4, 4), (raw.Texture!.Width, raw.Texture.Height));
    }

    /// <summary>
    /// Two rows lack a usable bundle name and one lacks the object. The body adds the last case, an
    /// object with no component that could show an icon.
    /// </summary>
    [Theory]
    [InlineData(true, null)]
    [InlineData(true, "")]
    [InlineData(false, "common")]
    public void AnIconWithoutBundleObjectOrTargetIsRefusedAndChangesNothing(bool withObject, string? bundle)
    {
        var image = UIFactory.Image("image", m_Root, Vector2.Zero, new Vector2(10, 10), Color.White);
        Assert.False(EngineUtil.SetIcon(withObject ? image.SceneObject : null, bundle, "frame"));
        Assert.Null(image.Sprite);
        Assert.False(EngineUtil.SetIcon(new SceneObject("bare"), "common", "frame"));
    }

    [Fact]
    public void PlayTweenerRestartsTheObjectsOwnTweenersOnly()
    {
        var image = UIFactory.Image("image", m_Root, Vector2.Zero, new Vector2(10, 10), Color.White);
        var child = UIFactory.Image("child", image.Transform, Vector2.Zero, new Vector2(5, 5), Color.White);
        // Two tweeners on one object show that the restart does not stop at the first, and the
        // child's tweener shows that it does not reach down the hierarchy.
        var fades = new[] { image.SceneObject.AddComponent<TweenAlpha>(), image.SceneObject.AddComponent<TweenAlpha>() };
        var childFade = child.SceneObject.AddComponent<TweenAlpha>();
        foreach (var fade in fades.Append(childFade))
        {
            fade.from = 0f;
            fade.to = 1f;
            fade.duration = 1f;
            // Sampling at 1 puts the alpha at its end value and the tweener is then switched off,
            // so a restart shows in the enabled flag, the factor and the colour.
            fade.Sample(1f, true);
            fade.Enabled = false;
        }
        EngineUtil.PlayTweener(image.SceneObject);
        // A null object is accepted and changes nothing.
        EngineUtil.PlayTweener(null);
        // Rewound to their start and sampled there: the image is clear again and fading in.
        Assert.All(fades, f => Assert.True(f.Enabled && f.tweenFactor < 0.1f, $"factor {f.tweenFactor}"));
        Assert.True(image.Color.A < 0.1f, $"alpha {image.Color.A}");
        Assert.False(childFade.Enabled);
        Assert.Equal(1f, child.Color.A);
    }

    [Fact]
    public void EachAtlasPageOfASkeletonDrawsWithItsOwnCopyOfTheLastMaterialGiven()
    {
        // Two pages with one region each. The loader gives each page its own texture named after
        // the image, so the pages can be told apart at the end.
        var atlas = SkeletonAtlas.Parse(
            """{ "pages": [ { "image": "a.png", "regions": { "a": { "x": 0, "y": 0, "width": 8, "height": 8 } } }, { "image": "b.png", "regions": { "b": { "x": 0, "y": 0, "width": 8, "height": 8 } } } ] }""",
            name => new Texture2D(16, 16) { Name = name });
        var view = new SceneObject("skeleton").AddComponent<SkeletonView>();
        view.DataAsset = new SkeletonDataAsset("""{ "bones": [ { "name": "root" } ] }""", [atlas], 1f, "s");
        var first = new Material(Shader.Default) { Name = "first" };
        var second = new Material(Shader.Default) { Name = "second" };
        // The calls are repeated on purpose: the overrides must be replaced and not pile up, and a
        // null material must leave them in place. The last call has a null renderer, which only an
        // extension method can receive, and it must do nothing.
        view.SetSkeletalMaterial(first);
        view.SetSkeletalMaterial(second);
        view.SetSkeletalMaterial(null);
        ((SkeletonRenderer?)null).SetSkeletalMaterial(second);

        var pages = atlas.Materials.ToArray();
        Assert.Equal(2, view.CustomMaterialOverride.Count);
        foreach (var page in pages)
        {
            // Overrides are keyed by the atlas page's own material. Each page needs a separate
            // copy because the copy carries that page's texture; one shared material could show
            // only one of the two.
            var copy = view.CustomMaterialOverride[page];
            Assert.NotSame(second, copy);
            Assert.Equal(second.Shader, copy.Shader);
            Assert.Same(page.MainTexture, copy.MainTexture);
        }
        Assert.Equal(["a.png", "b.png"], pages.Select(p => view.CustomMaterialOverride[p].MainTexture!.Name));
    }
}
