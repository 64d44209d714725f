namespace Platform.Tweening;

/// <summary>The part of the frame in which a tween advances.</summary>
public enum UpdatePhase
{
    /// <summary>The update phase, after the behaviours' per-frame hooks and routines.</summary>
    Normal,
    /// <summary>The pre-late update phase, after the late hooks.</summary>
    Late,
    /// <summary>Each fixed step, by the fixed step's time.</summary>
    Fixed,
}
