/*
 * Holds the table of asset kinds by name, each a pair of steps that turn an asset's bytes into an
 * object. The static constructor fills it before the first Register or Find. Bundle finds the kind
 * its manifest names, runs Prepare, on a worker for asynchronous loads, and later passes the
 * result to Create on the main thread. That result travels as a plain object, so a kind's two
 * steps must agree on its type and change together.
 */
using Platform.Audio;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// The asset kinds bundles know, by name. The layer registers its own at start-up; later parts replace
/// or add kinds (the skeletal layer its skeletons, the text layer its fonts) with <see cref="Register"/>.
/// </summary>
public static class AssetKinds
{
    /// <summary>
    /// Manifests carry these strings and the lookup is case-sensitive, so changing a value leaves
    /// bundles that use the old one without a kind.
    /// </summary>
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Text = "text";
    public const string Sound = "sound";
    public const string Template = "template";
    public const string Skeleton = "skeleton";
    public const string SkeletonData = "skeletondata";
    public const string Controller = "controller";
    public const string Font = "font";
    public const string Manifest = "manifest";
    public const string Data = "data";

    /// <summary>
    /// Locked at each access, because workers call Find while the main thread may be registering.
    /// </summary>
    private static readonly Dictionary<string, AssetKind> s_Kinds = new(StringComparer.Ordinal);

    static AssetKinds()
    {
        Register(new AssetKind(Texture, typeof(Texture2D),
            (_, data) => (PngCodec.Decode(data, out int w, out int h), w, h),
            (_, info, prepared) =>
            {
                // Unboxing needs exactly the tuple type Prepare returned; a mismatch throws
                // InvalidCastException, which Bundle logs before returning null.
                var (rgba, w, h) = ((byte[], int, int))prepared!;
                return Texture2D.FromPixels(w, h, rgba, info.ShortName, info.PointFilter);
            }));
        Register(new AssetKind(Sprite, typeof(Sprite), (_, _) => null, CreateSprite));
        Register(new AssetKind(Text, typeof(TextAsset), (_, data) => data, (_, info, data) => new TextAsset(info.ShortName, (byte[])data!)));
        // Makes a TextAsset as Text does, so a load asking for that type matches either kind, and
        // the first in manifest order wins.
        Register(new AssetKind(Skeleton, typeof(TextAsset), (_, data) => data, (_, info, data) => new TextAsset(info.ShortName, (byte[])data!)));
        // The same skeleton file as a skeleton to show; its atlas and page images come from the bundle.
        Register(new AssetKind(SkeletonData, typeof(Skeletal.SkeletonDataAsset), (_, data) => data,
            (bundle, info, data) => Skeletal.SkeletonDataAsset.FromBundle(bundle, info, (byte[])data!)));
        Register(new AssetKind(Controller, typeof(Animation.AnimatorController), (_, data) => AnimatorControllerReader.Parse(data),
            (bundle, info, parsed) => bundle.BuildController(info, (System.Text.Json.JsonElement)parsed!)));
        // The headers are read on the loading thread; the audio backend decodes at the first play.
        Register(new AssetKind(Sound, typeof(AudioClip), (_, data) => (data, AudioClipInfo.Read(data)), (_, info, prepared) =>
        {
            var (data, clip) = ((byte[], AudioClipInfo))prepared!;
            return AudioClip.FromBytes(info.ShortName, data, clip);
        }));
        Register(new AssetKind(Font, typeof(FontData), (_, data) => data, (_, info, data) => new FontData(info.ShortName, info.Format, (byte[])data!)));
        Register(new AssetKind(Template, typeof(SceneObject), (_, data) => TemplateReader.Parse(data), (bundle, info, node) => bundle.BuildTemplate((TemplateNode)node!)));
        // DataAsset is only the base type: the parsed type name picks the class, and Bundle checks
        // the finished object against the type asked for.
        Register(new AssetKind(Data, typeof(DataAsset), (_, data) => DataAssetReader.Parse(data),
            (bundle, info, parsed) => bundle.BuildData(info, ((string, System.Text.Json.JsonElement))parsed!)));
        Register(new AssetKind(Manifest, typeof(ContentManifest), (_, data) => ContentManifest.Read(data), (_, info, manifest) =>
        {
            var m = (ContentManifest)manifest!;
            m.Name = info.ShortName;
            return m;
        }));
    }

    /// <summary>Adds a kind or replaces the kind of the same name.</summary>
    public static void Register(AssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        // Replacing affects later lookups only; objects a bundle already keeps stay as they are.
        lock (s_Kinds) s_Kinds[kind.Name] = kind;
    }

    public static AssetKind? Find(string name)
    {
        lock (s_Kinds) return s_Kinds.GetValueOrDefault(name);
    }

    private static PlatformObject? CreateSprite(Bundle bundle, BundleAssetInfo info, object? _)
    {
        // Asking for Texture2D matters when sprite and texture share a name: an untyped load could
        // find the sprite again and recurse.
        if (bundle.LoadAsset(info.Texture, typeof(Texture2D)) is not Texture2D texture)
        {
            PlatformLog.Error($"The sprite \"{info.Name}\" of the bundle \"{bundle.Name}\" has no texture \"{info.Texture}\".");
            return null;
        }
        var rect = info.Rect == default ? new Rect(0, 0, texture.Width, texture.Height) : info.Rect;
        // Edges may touch: in a texture 256 wide, X 200 with width 56 ends at 256 and passes,
        // while width 57 is refused.
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            PlatformLog.Error($"The sprite \"{info.Name}\" of the bundle \"{bundle.Name}\" lies outside its texture.");
            return null;
        }
        // Qualified because the constant Sprite hides the type's name here.
        var sprite = Rendering.Sprite.Create(texture, rect, info.Pivot, info.PixelsPerUnit);
        sprite.Name = info.ShortName;
        return sprite;
    }
}
