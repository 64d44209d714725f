using Platform;
using Platform.Assets;
using Platform.RichText;

/// <summary>
/// Gives the rich-text label on its object (or below it) the game's shared default font and the style
/// material named by <see cref="style"/>, when its object is created. The font comes once from the asset
/// "DefaultText" of the bundle "fontasset", the materials from the bundle "fontmaterial".
/// </summary>
public class UIText : Behaviour
{
    /// <summary>The shared default font; null until the first styled label needs it.</summary>
    public static FontData? fontAsset;

    /// <summary>The name of the style material; absent: the label is left as it is.</summary>
    public string? style;

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(style)) return;
        var label = SceneObject.GetComponentInChildren<UIRichText>(includeInactive: true);
        if (label is null) return;
        var resources = ResourceManager.Instance;
        if (fontAsset is null)
        {
            // The instantiated object stays in the scene, as the font's owner.
            var holder = resources.InstantiateResource("fontasset", "DefaultText") as SceneObject;
            fontAsset = holder?.GetComponentInChildren<UIRichText>(includeInactive: true)?.Font;
        }
        label.Font = fontAsset;
        label.Material = resources.LoadMaterial("fontmaterial", style!);
    }
}
