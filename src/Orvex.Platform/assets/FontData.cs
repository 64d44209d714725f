namespace Platform.Assets;

/// <summary>A font file (TrueType or OpenType) as a bundle holds it, for the text layer to load.</summary>
public sealed class FontData : PlatformObject
{
    public FontData(string name, string format, byte[] bytes)
    {
        Name = name;
        Format = format ?? "";
        Bytes = bytes ?? [];
    }

    public string Format { get; }

    public byte[] Bytes { get; }
}
