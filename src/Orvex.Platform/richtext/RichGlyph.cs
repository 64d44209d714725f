namespace Platform.RichText;

/// <summary>One visible character of a rich text with the style in force at it.</summary>
public readonly record struct RichGlyph(char Char, float Size, Color Color, bool Bold, bool HasColor);
