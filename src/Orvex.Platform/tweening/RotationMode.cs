namespace Platform.Tweening;

/// <summary>How an angle tween reaches its end angles; the numbers are the ones authored content stores.</summary>
public enum RotationMode
{
    /// <summary>The shortest way, each axis turning at most 180 degrees.</summary>
    Fast = 0,
    /// <summary>Exactly from the start angles to the end angles, full turns included.</summary>
    FastBeyond360 = 1,
    /// <summary>The end angles are added to the start, about the world axes.</summary>
    WorldAxisAdd = 2,
    /// <summary>The end angles are added to the start, about the local axes.</summary>
    LocalAxisAdd = 3,
}
