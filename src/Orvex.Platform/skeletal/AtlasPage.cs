using Platform.Rendering;

namespace Platform.Skeletal;

/// <summary>One image of an atlas and the material it draws with.</summary>
public sealed class AtlasPage
{
    internal AtlasPage(string name, Texture2D texture)
    {
        Name = name;
        Texture = texture;
        Material = new Material(Shader.Default) { Name = name, MainTexture = texture };
    }

    /// <summary>The image's file name as the atlas gives it.</summary>
    public string Name { get; }

    public Texture2D Texture { get; }

    public Material Material { get; }
}
