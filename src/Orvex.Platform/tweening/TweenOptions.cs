namespace Platform.Tweening;

/// <summary>The settings some value kinds read; each kind reads only its own.</summary>
internal struct TweenOptions
{
    /// <summary>Numbers and vectors land on whole units.</summary>
    public bool Snapping;
    public RotationMode RotationMode;
    public ScrambleMode ScrambleMode;
    public string? ScrambleChars;
    /// <summary>Text tweens copy rich-text tags whole instead of typing them.</summary>
    public bool RichText;
    public int Vibrato;
    /// <summary>Elasticity of a punch, randomness (degrees) of a shake.</summary>
    public float Spread;
    public bool FadeOut;
    public int Seed;
    public TweenPath? Path;
    // What a text tween showed last, so a step that reveals no new character builds no new text.
    public int LastShown;
    public string? LastText;
}
