namespace Platform.Audio;

/// <summary>The encodings a clip can be made from.</summary>
public enum AudioFormat
{
    Wav,
    Ogg,
}
