namespace Platform.Animation;

public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that a transition taking it clears again.</summary>
    Trigger,
}
