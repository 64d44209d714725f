using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// Several models side by side in one square render texture, seen by an orthographic camera of its
/// own. The camera sees rowCount x rowCount units: rows are one unit high, columns rowCount / columnCount
/// units wide, row 0 at the bottom and column 0 at the left; cells fill from the lowest free index.
/// </summary>
public class ModelScreen
{
    private readonly Vector3 startPosition;
    private readonly ModelEntity?[] entites;
    private readonly float xOffset;
    private readonly float xUnit;
    private readonly float yUnit;

    public ModelScreen(string id, SceneObject modelRoot, float x, float y, int rowCount, int columnCount, int rendererSize, int depth, RenderTextureFormat textureFormat)
    {
        if (rowCount <= 0 || columnCount <= 0) throw new ArgumentOutOfRangeException(nameof(rowCount), "A model screen has at least one row and one column.");
        this.id = id;
        this.rowCount = rowCount;
        this.columnCount = columnCount;
        xOffset = (float)rowCount / columnCount;
        xUnit = 1f / columnCount;
        yUnit = 1f / rowCount;
        entites = new ModelEntity?[rowCount * columnCount];
        renderTexture = new RenderTexture(rendererSize, rendererSize, depth, textureFormat) { Name = "ModelScreen_" + id };

        sceneObject = new SceneObject("Screen_" + id);
        Place(sceneObject.Transform, modelRoot.Transform, new Vector3(x, y, 0f));

        var cameraObject = new SceneObject("Camera");
        Place(cameraObject.Transform, sceneObject.Transform, new Vector3(0f, 0f, -10f));
        camera = cameraObject.AddComponent<Camera>();
        camera.ClearMode = CameraClearMode.Color;
        camera.Orthographic = true;
        camera.OrthographicSize = rowCount * 0.5f;
        camera.TargetTexture = renderTexture;

        var parent = new SceneObject("ScreenModel");
        Place(parent.Transform, sceneObject.Transform, Vector3.Zero);
        modelParent = parent.Transform;

        startPosition = new Vector3(-rowCount * 0.5f + xOffset * 0.5f, -rowCount * 0.5f + 0.5f, 0f);
    }

    public string id { get; }
    public SceneObject sceneObject { get; }
    public Camera camera { get; }
    public Transform modelParent { get; }
    public RenderTexture renderTexture { get; }
    public int rowCount { get; }
    public int columnCount { get; }

    /// <summary>Places the model in the lowest free cell; null when the screen is full.</summary>
    public ModelEntity? CreateModel(ModelInfo? info)
    {
        if (info is null) return null;
        int i = Array.IndexOf(entites, null);
        if (i < 0) return null;
        int column = i % columnCount, row = i / columnCount;
        if (info.model?.Transform is { } transform)
        {
            transform.SetParent(modelParent, false);
            transform.LocalScale = info.scale;
            transform.LocalEulerAngles = info.angle;
            transform.LocalPosition = startPosition + new Vector3(xOffset * column, row, 0f);
        }
        var entity = new ModelEntity
        {
            screen = this,
            index = i,
            info = info,
            sceneObject = info.model,
            x = column,
            y = row,
            uv = new Vector4(xUnit * column, yUnit * row, xUnit, yUnit),
            isDestroy = false,
        };
        entites[i] = entity;
        return entity;
    }

    /// <summary>Frees cell <paramref name="index"/>.</summary>
    public void Remove(int index)
    {
        if (index >= 0 && index < entites.Length) entites[index] = null;
    }

    /// <summary>Shuts every placed model down and frees its cell.</summary>
    public void Shutdown()
    {
        for (int i = 0; i < entites.Length; i++)
        {
            entites[i]?.Shutdown();
            entites[i] = null;
        }
    }

    /// <summary>
    /// Lets go of the render texture. The camera stops with it: a camera whose target is gone would
    /// otherwise clear the screen itself until the scene is unloaded.
    /// </summary>
    internal void ReleaseTexture()
    {
        if (PlatformObject.Exists(camera))
        {
            camera.TargetTexture = null;
            camera.Enabled = false;
        }
        PlatformObject.Destroy(renderTexture);
    }

    private static void Place(Transform transform, Transform parent, Vector3 localPosition)
    {
        transform.SetParent(parent, false);
        transform.LocalPosition = localPosition;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }
}
