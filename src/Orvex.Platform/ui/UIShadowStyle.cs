namespace Platform.UI;

/// <summary>How a text's shadow effect draws: not at all, one offset copy, or copies all around (an outline).</summary>
public enum UIShadowStyle
{
    None = 0,
    Shadow = 1,
    Outline = 2,
}
