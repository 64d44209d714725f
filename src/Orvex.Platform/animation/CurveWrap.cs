namespace Platform.Animation;

/// <summary>What a <see cref="Curve"/> gives outside its first and last key.</summary>
public enum CurveWrap
{
    /// <summary>The first or last value.</summary>
    Clamp,
    /// <summary>The keys repeat.</summary>
    Loop,
    /// <summary>The keys repeat, every other time backwards.</summary>
    PingPong,
}
