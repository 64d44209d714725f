namespace Platform.Audio;

/// <summary>How a positioned sound fades with distance from the listener.</summary>
public enum AudioRolloff
{
    Logarithmic,
    Linear,
}
