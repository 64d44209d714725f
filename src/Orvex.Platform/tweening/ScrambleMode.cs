namespace Platform.Tweening;

/// <summary>What a text tween shows in place of the characters it has not reached yet.</summary>
public enum ScrambleMode
{
    /// <summary>The start text's characters.</summary>
    None = 0,
    All = 1,
    Uppercase = 2,
    Lowercase = 3,
    Numerals = 4,
    /// <summary>Characters of the tween's own scramble set.</summary>
    Custom = 5,
}
