using System.Numerics;
using Platform;

/// <summary>A model placed in one cell of a <see cref="ModelScreen"/>; <see cref="uv"/> is the cell's rectangle (left, bottom, width, height) in the screen's texture.</summary>
public class ModelEntity
{
    public ModelScreen? screen { get; set; }
    public int index { get; set; }
    public ModelInfo? info { get; set; }
    public int x { get; set; }
    public int y { get; set; }
    public Vector4 uv { get; set; }
    public bool isDestroy { get; set; }
    public SceneObject? sceneObject { get; set; }

    /// <summary>Destroys the model (at the end of the frame) and frees its cell; later calls do nothing.</summary>
    public void Shutdown()
    {
        if (isDestroy) return;
        isDestroy = true;
        EngineUtil.Destroy(sceneObject);
        sceneObject = null;
        screen?.Remove(index);
    }
}
