using System.Numerics;
using Orvex.Config;
using Orvex.Resource;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// The game's one asset manager over its file-list type, with what the host and the scripts need
/// around it: the build id, the shared sprite materials and the default font, the patch form of bundle
/// names, the built-in patches, small factories of UI objects and canvases, and the download bound.
/// Every subsystem and every script uses <see cref="Instance"/>.
/// </summary>
public class ResourceManager : ResourceManager<QZFileList>
{
    public const string GreyShaderName = "Sprites/Grey";

    private const string c_PatchPrefix = "patches/";

    private static ResourceManager? s_Instance;

    /// <summary>The one instance, made at first use.</summary>
    public static ResourceManager Instance => s_Instance ??= new ResourceManager();

    /// <summary>Draws sprites desaturated: the built-in "Common/SpriteGrey" (the mounted package has it), made by <see cref="Initialize"/> when there is none.</summary>
    public Material? GreySprite { get; private set; }

    /// <summary>Draws sprites as they are: the built-in "Common/SpriteDefault" (the mounted package has it), made by <see cref="Initialize"/> when there is none.</summary>
    public Material? DefaultSprite { get; private set; }

    /// <summary>The font of the built-in "Common/FontDefault"; null while the package names none, and labels draw in the text layer's font.</summary>
    public FontData? DefaultFont { get; private set; }

    public string BuildID;

    public ResourceManager()
    {
        InitializeABInfo();
        BuildID = GameConfig.Get("BuildID");
        GreySprite = Load<Material>("Common/SpriteGrey");
        DefaultSprite = Load<Material>("Common/SpriteDefault");
        DefaultFont = Load<FontData>("Common/FontDefault");
    }

    public Shader? GreyShader => GreySprite?.Shader;
    public Shader? SpriteShader => DefaultSprite?.Shader;

    public string AssetBundlesMainPath => ResourceConst.AssetBundlesMainPath;
    public string BlueprintsPath => ResourceConst.BlueprintsPath;
    public string AssetBundlesPatchPath => ResourceConst.AssetBundlesPatchPath;
    public string AssetBundleDownloadPath => ResourceConst.AssetBundleDownloadPath;
    public string AssetBundlesWebPath => ResourceConst.AssetBundlesWebPath;

    /// <summary>
    /// Called by the host at every start and enter: web bundles download at most 8 at a time. Without a
    /// mounted package (tests, tools) there are no built-in materials, so the two sprite materials are
    /// made here from the layer's shaders when none were found.
    /// </summary>
    public void Initialize()
    {
        DownloaderManager.MaxDownloadQueue = 8;
        if (!PlatformObject.Exists(GreySprite)) GreySprite = new Material(Shader.Find(GreyShaderName)) { Name = "SpriteGrey" };
        if (!PlatformObject.Exists(DefaultSprite)) DefaultSprite = new Material(Shader.Default) { Name = "SpriteDefault" };
    }

    public bool IsFixedPatch(string patchName) => patchName is not null && ABInfo.FixedPatchInfos.ContainsKey(patchName);

    public void CopyMainDownloadResource() => CopyDownloadResource();

    /// <summary>The patch's newest list (installed once it has an ID, else built in); null for a refused patch name.</summary>
    public FileList? LoadPatchFileList(string patchName, bool force) => GetPatchAssetsLoader(patchName)?.NewAssets;

    /// <summary>
    /// Splits "patches/" + patch + "/" + bundle into its patch and bundle; any other name is a bundle of the
    /// main set. A name with nothing after its patch, or a patch that is not one safe path segment, is refused
    /// with an argument error.
    /// </summary>
    public bool ParsePatch(string assetBundleName, out string? patch, out string assetBundle)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        patch = null;
        assetBundle = assetBundleName;
        if (!assetBundleName.StartsWith(c_PatchPrefix, StringComparison.Ordinal)) return false;
        var rest = assetBundleName[c_PatchPrefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash < 0) throw new ArgumentException("The patch bundle name \"" + assetBundleName + "\" names no bundle after its patch.", nameof(assetBundleName));
        var name = rest[..slash];
        if (!ContentPathUtil.IsSafeSegment(name))
        {
            logger.error("ResourceManager.ParsePatch: the patch name \"" + name + "\" of \"" + assetBundleName + "\" is not one safe path segment; refused");
            throw new ArgumentException("The patch name \"" + name + "\" is not one safe path segment.", nameof(assetBundleName));
        }
        patch = name;
        assetBundle = rest[(slash + 1)..];
        return true;
    }

    // ---- UI objects ----

    /// <summary>A new object "Text" with a label.</summary>
    public SceneObject NewText()
    {
        var obj = SceneObject.Create<UIRect>("Text");
        obj.AddComponent<UILabel>();
        return obj;
    }

    /// <summary>A new object "Image" with an image.</summary>
    public SceneObject NewImage()
    {
        var obj = SceneObject.Create<UIRect>("Image");
        obj.AddComponent<UIImage>();
        return obj;
    }

    /// <summary>A new object "RawImage" with a texture image.</summary>
    public SceneObject NewRawImage()
    {
        var obj = SceneObject.Create<UIRect>("RawImage");
        obj.AddComponent<UITextureImage>();
        return obj;
    }

    /// <summary>A new screen overlay canvas of that sorting order, scaled from the design size width × height so that all of it fits.</summary>
    public SceneObject NewCanvas(string name, float width, float height, int sortingOrder)
    {
        var obj = SceneObject.Create<UIRect>(name);
        var canvas = obj.AddComponent<UICanvas>();
        canvas.Mode = UICanvasMode.Overlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<UIScaler>();
        scaler.ScaleMode = UIScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(width, height);
        scaler.ScreenMatch = UIScreenMatch.Expand;
        return obj;
    }

    /// <summary>A new canvas placed in front of <paramref name="camera"/> (the layer's stand-in for a canvas in the world), with a default scaler.</summary>
    public SceneObject NewCanvas3D(string name, Camera? camera)
    {
        var obj = SceneObject.Create<UIRect>(name);
        var canvas = obj.AddComponent<UICanvas>();
        canvas.Mode = UICanvasMode.Camera;
        canvas.WorldCamera = camera;
        obj.AddComponent<UIScaler>();
        return obj;
    }

    /// <summary>Shuts the instance down and forgets it, so the next use starts from the settings and lists on disk.</summary>
    public static void Reset()
    {
        s_Instance?.Shutdown();
        s_Instance = null;
    }
}
