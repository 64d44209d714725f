using Platform;
using Platform.Rendering;

namespace Orvex.Resource;

/// <summary>
/// Mounts what the content packer wrote as the app's package: "packaged/" becomes the package's
/// content folder and every file of "builtin/" a built-in text resource named by its path without the
/// extension ("builtin/ABInfo.json" is "ABInfo"). The package's two sprite materials,
/// "Common/SpriteGrey" and "Common/SpriteDefault", are built-in resources over the layer's shaders.
/// </summary>
public static class PackagedContent
{
    /// <summary>A built-in resource is read whole; larger files are refused.</summary>
    public const long MaxBuiltinBytes = 64L << 20;

    public static void Mount(string folder)
    {
        App.StreamingAssetsPath = Path.Combine(folder, "packaged");
        BuiltinResources.AddAsset("Common/SpriteGrey", static () => new Material(Shader.Find(ResourceManager.GreyShaderName)) { Name = "SpriteGrey" });
        BuiltinResources.AddAsset("Common/SpriteDefault", static () => new Material(Shader.Default) { Name = "SpriteDefault" });
        var builtin = Path.Combine(folder, "builtin");
        if (!Directory.Exists(builtin)) return;
        foreach (var file in Directory.GetFiles(builtin, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(builtin, file).Replace('\\', '/');
            int dot = relative.LastIndexOf('.');
            var name = dot > relative.LastIndexOf('/') + 1 ? relative[..dot] : relative;
            if (new FileInfo(file).Length > MaxBuiltinBytes)
            {
                logger.error("PackagedContent: the built-in resource " + relative + " is larger than " + MaxBuiltinBytes + " bytes; left out");
                continue;
            }
            BuiltinResources.AddText(name, File.ReadAllBytes(file));
        }
    }
}
