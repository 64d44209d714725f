namespace Platform.RichText;

/// <summary>A named colour gradient for rich text: the colours of the four corners of each character.</summary>
public sealed class RichTextGradient : DataAsset
{
    public Color TopLeft = Color.White;
    public Color TopRight = Color.White;
    public Color BottomLeft = Color.White;
    public Color BottomRight = Color.White;
}
