namespace Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time.</summary>
    Normal,
    /// <summary>Unscaled time, so it plays on while the time scale is 0.</summary>
    UnscaledTime,
}
