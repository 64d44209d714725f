namespace Platform.Rendering;

/// <summary>A colour effect applied to what a quad samples, before blending.</summary>
public enum QuadEffect
{
    None,
    /// <summary>Colours turned to their luminance; alpha kept (greyed-out images).</summary>
    Greyscale,
}
