namespace Platform.Assets;

/// <summary>
/// A sound as a bundle holds it: the encoded file (WAV or OGG) and its format. The audio layer
/// decodes it into a playable clip; until then it is carried as it is.
/// </summary>
public sealed class SoundData : PlatformObject
{
    public SoundData(string name, string format, byte[] bytes)
    {
        Name = name;
        Format = format ?? "";
        Bytes = bytes ?? [];
    }

    public string Format { get; }

    public byte[] Bytes { get; }
}
