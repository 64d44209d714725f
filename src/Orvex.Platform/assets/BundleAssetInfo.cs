using System.Numerics;

namespace Platform.Assets;

/// <summary>
/// One asset as a bundle's manifest lists it: its name (a path such as "assets/ui/logo.png"), its
/// kind ("texture", "sprite", "text", "sound", "template", "skeleton", "font", "manifest" or one a
/// later part of the layer registers), the archive entry holding its data and the kind's settings.
/// Several assets may share a name when their kinds differ (a texture and the sprite cut from it).
/// </summary>
public sealed class BundleAssetInfo
{
    public string Name { get; init; } = "";
    public string Kind { get; init; } = "";

    /// <summary>The archive entry with the asset's bytes; empty for assets made from another (sprites).</summary>
    public string File { get; init; } = "";

    /// <summary>Length of the entry's data in bytes, as the packer wrote it.</summary>
    public long Size { get; init; }

    /// <summary>For a sprite: the name of the texture asset it is cut from.</summary>
    public string Texture { get; init; } = "";

    /// <summary>For a sprite: its rectangle in texture pixels, bottom-left origin; empty means the whole texture.</summary>
    public Rect Rect { get; init; }

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>For a texture: sample without smoothing.</summary>
    public bool PointFilter { get; init; }

    /// <summary>For sounds and fonts: the data's format ("wav", "ogg", "ttf", "otf").</summary>
    public string Format { get; init; } = "";

    /// <summary>The asset's short name: the last path segment without its extension.</summary>
    public string ShortName => ShortNameOf(Name);

    public static string ShortNameOf(string name)
    {
        int slash = name.LastIndexOf('/');
        var last = slash < 0 ? name : name[(slash + 1)..];
        int dot = last.LastIndexOf('.');
        return dot <= 0 ? last : last[..dot];
    }

    public override string ToString() => $"{Name} ({Kind})";
}
