namespace AnimationOrTween;

/// <summary>How a property tweener repeats.</summary>
public enum Style
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}
