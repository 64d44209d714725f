using Platform;
using Platform.Rendering;

/// <summary>
/// The project's resource manager. So far it holds the two sprite materials that greying uses; the asset
/// loading joins it with the content subsystem.
/// </summary>
public sealed class ResourceManager
{
    public const string GreyShaderName = "Sprites/Grey";

    private static ResourceManager? s_Instance;

    public static ResourceManager Instance => s_Instance ??= new ResourceManager();

    /// <summary>Draws sprites desaturated; null until <see cref="Initialize"/>.</summary>
    public Material? GreySprite { get; private set; }

    /// <summary>Draws sprites as they are; null until <see cref="Initialize"/>.</summary>
    public Material? DefaultSprite { get; private set; }

    public void Initialize()
    {
        if (!PlatformObject.Exists(GreySprite)) GreySprite = new Material(Shader.Find(GreyShaderName)) { Name = "SpriteGrey" };
        if (!PlatformObject.Exists(DefaultSprite)) DefaultSprite = new Material(Shader.Default) { Name = "SpriteDefault" };
    }
}
