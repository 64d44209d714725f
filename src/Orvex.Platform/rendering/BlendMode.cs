namespace Platform.Rendering;

public enum BlendMode
{
    Alpha,
    Additive,
    Multiply,
    /// <summary>Source colour taken as it is, alpha premultiplied (render textures drawn back).</summary>
    Premultiplied,
}
