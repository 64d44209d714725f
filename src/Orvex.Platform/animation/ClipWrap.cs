namespace Platform.Animation;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrap
{
    /// <summary>Plays once and stops.</summary>
    Once,
    Loop,
    /// <summary>Plays forwards and backwards in turn.</summary>
    PingPong,
    /// <summary>Plays once and holds its last pose.</summary>
    ClampForever,
}
