/*
 * Checks that styled labels get their font from one shared "DefaultText" object. The content holds
 * a prefab whose rich text refers to a font asset, and UIText keeps the font it found in a static
 * field. Labels are created inactive, styled, then activated.
 */
using Orvex.Client.Tests.Content;
using Platform;
using Platform.Assets;
using Platform.RichText;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Styled rich-text labels share the default font of the content's "DefaultText".</summary>
[Collection("Statics")]
public sealed class UITextTests : IDisposable
{
    private readonly SampleContent m_Content;

    public UITextTests()
    {
        // The prefab names its component type as text, so the type is registered before the
        // content is used.
        ComponentTypes.Register<UIRichText>();
        m_Content = new SampleContent(
            "bundles/fontasset/bundle.json={}",
            "bundles/fontasset/default.ttf=not really a font",
            """bundles/fontasset/DefaultText.prefab={"name":"DefaultText","components":[{"type":"UIRichText","fields":{"Font":{"asset":"default"}}}]}""");
        // Clears the static font so that a font from an earlier test cannot satisfy this one.
        UIText.fontAsset = null;
    }

    public void Dispose()
    {
        UIText.fontAsset = null;
        m_Content.Dispose();
    }

    private static UIRichText Label(string name, string? style)
    {
        var obj = UIFactory.Rect(name, UIFactory.Canvas("c", new(720, 1280)).Transform, default, new(100, 30)).SceneObject;
        // While the parent is inactive the style can be assigned before UIText becomes active and
        // reads it.
        obj.SetActive(false);
        var label = UIFactory.Rect("text", obj.Transform, default, new(100, 30)).SceneObject.AddComponent<UIRichText>();
        obj.AddComponent<UIText>().style = style;
        obj.SetActive(true);
        return label;
    }

    [Fact]
    public void StyledLabelsShareTheDefaultFontInstantiatedOnce()
    {
        var first = Label("first", "Outline");
        Assert.Equal("default", first.Font?.Name);
        var second = Label("second", "Shadow");
        Assert.Same(first.Font, second.Font);
        Assert.Single(Scenes.Active.Roots, r => r.Name == "DefaultText");
        // Without a style the label is left without a font, even though the shared one is already
        // loaded.
        Assert.Null(Label("plain", null).Font);
    }
}
