using Platform.Rendering;
using Platform.Skeletal;

/// <summary>Small operations on sprite renderers, skeleton renderers and texts, each taking its target first.</summary>
public static class ExtendUtil
{
    public static void SetSprite(this SpriteRenderer? renderer, Sprite? sprite)
    {
        if (renderer is null) return;
        renderer.Sprite = sprite;
    }

    /// <summary>Sets the sprite, then the sorting layer by name, then the sorting order.</summary>
    public static void SetSprite(this SpriteRenderer? renderer, Sprite? sprite, string sortingLayerName, int sortingOrder)
    {
        if (renderer is null) return;
        renderer.Sprite = sprite;
        renderer.SortingLayerName = sortingLayerName;
        renderer.SortingOrder = sortingOrder;
    }

    public static void SetSpriteMaterial(this SpriteRenderer? renderer, Material? material)
    {
        if (renderer is null || material is null) return;
        renderer.Material = material;
    }

    /// <summary>
    /// Draws each atlas page of the renderer's skeleton with a new copy of <paramref name="material"/>
    /// that shows the page's texture, replacing earlier copies for those pages.
    /// </summary>
    public static void SetSkeletalMaterial(this SkeletonRenderer? renderer, Material? material)
    {
        if (renderer is null || material is null) return;
        var atlases = renderer.DataAsset?.Atlases;
        if (atlases is null || atlases.Count == 0) return;
        foreach (var page in atlases[0].Materials)
        {
            var copy = new Material(material) { MainTexture = page.MainTexture };
            renderer.CustomMaterialOverride[page] = copy;
        }
    }

    /// <summary>The first <paramref name="length"/> characters (UTF-16 units) of a longer text, else the text itself.</summary>
    public static string MaxLength(this string str, int length)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return str.Length > length ? str[..length] : str;
    }
}
