using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// The registry of model screens by id. Every screen hangs under one root far from the game world
/// ("__ModelRoot" at 10000, 10000, 10000), made on first use after each shutdown.
/// </summary>
public class ModelManager
{
    public static readonly ModelManager Instance = new();

    private readonly Dictionary<string, ModelScreen> screens = new(StringComparer.Ordinal);
    private bool initialize;
    private SceneObject? modelRoot;

    public bool Initialized => initialize;

    public SceneObject? ModelRoot => modelRoot;

    public int ScreenCount => screens.Count;

    public void Initialize()
    {
        if (initialize && PlatformObject.Exists(modelRoot)) return;
        initialize = true;
        modelRoot = new SceneObject("__ModelRoot");
        modelRoot.Transform.Position = new Vector3(10000f, 10000f, 10000f);
    }

    /// <summary>The screen of that id; a new one is built only when none exists (the sizes given are then ignored).</summary>
    public ModelScreen CreateScreen(string id, float x, float y, int rowCount, int columnCount, int rendererSize, int depth, RenderTextureFormat textureFormat)
    {
        ArgumentNullException.ThrowIfNull(id);
        Initialize();
        if (screens.TryGetValue(id, out var screen)) return screen;
        screen = new ModelScreen(id, modelRoot!, x, y, rowCount, columnCount, rendererSize, depth, textureFormat);
        screens.Add(id, screen);
        return screen;
    }

    public ModelScreen? GetScreen(string? id) => id is not null && screens.TryGetValue(id, out var screen) ? screen : null;

    /// <summary>Places a model on the screen of that id; null without such a screen or when it is full.</summary>
    public ModelEntity? CreateModel(string? id, ModelInfo? info) => GetScreen(id)?.CreateModel(info);

    /// <summary>
    /// Shuts every screen down (its models destroyed) and forgets the screens and the root. The root,
    /// screen and camera objects go with the scene; the render textures are released here, since a
    /// restart would otherwise leave them behind.
    /// </summary>
    public void Shutdown()
    {
        initialize = false;
        modelRoot = null;
        foreach (var screen in screens.Values)
        {
            screen.Shutdown();
            screen.ReleaseTexture();
        }
        screens.Clear();
    }
}
