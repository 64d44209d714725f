using Platform;

/// <summary>Base of the 3D starfields: star colours from a gradient, and random per-star channels that can be drawn anew on the existing mesh.</summary>
public abstract class SS_AGeneratorStarfield : SS_AGenerator
{
    /// <summary>The star colours, sampled at a position in [0, 1]; null draws every star white.</summary>
    public Gradient? gradient = new();

    /// <summary>Recomputes the random per-star channels of the existing mesh.</summary>
    public abstract void SetNoise();

    /// <summary>Recomputes the star colours.</summary>
    public abstract void SetColors();

    public void SetNoise(int _seed)
    {
        seed = _seed;
        SetNoise();
    }

    public void SetColors(int _seed)
    {
        seed = _seed;
        SetColors();
    }

    public void SetColors(Gradient? _gradient)
    {
        gradient = _gradient;
        SetColors();
    }

    public void SetColors(int _seed, Gradient? _gradient)
    {
        seed = _seed;
        gradient = _gradient;
        SetColors();
    }
}
