namespace Platform;

/// <summary>
/// A colour ramp over [0, 1]: colour keys and alpha keys, each blended linearly between its
/// neighbours and held flat beyond the first and last. A new gradient is white throughout.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys { get; set; } = [new(Color.White, 0f), new(Color.White, 1f)];

    public GradientAlphaKey[] AlphaKeys { get; set; } = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys ?? [];
        AlphaKeys = alphaKeys ?? [];
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to [0, 1]); keys need not be sorted.</summary>
    public Color Evaluate(float time)
    {
        time = float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, 1f);
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var colors = ColorKeys;
        if (colors is { Length: > 0 })
        {
            // The last key at or before the time and the first at or after it.
            int before = -1, after = -1;
            for (int i = 0; i < colors.Length; i++)
            {
                float k = colors[i].Time;
                if (k <= time && (before < 0 || k >= colors[before].Time)) before = i;
                if (k >= time && (after < 0 || k < colors[after].Time)) after = i;
            }
            if (before < 0) before = after;
            if (after < 0) after = before;
            var c = Color.Lerp(colors[before].Color, colors[after].Color, Between(colors[before].Time, colors[after].Time, time));
            (r, g, b) = (c.R, c.G, c.B);
        }
        var alphas = AlphaKeys;
        if (alphas is { Length: > 0 })
        {
            int before = -1, after = -1;
            for (int i = 0; i < alphas.Length; i++)
            {
                float k = alphas[i].Time;
                if (k <= time && (before < 0 || k >= alphas[before].Time)) before = i;
                if (k >= time && (after < 0 || k < alphas[after].Time)) after = i;
            }
            if (before < 0) before = after;
            if (after < 0) after = before;
            float t = Between(alphas[before].Time, alphas[after].Time, time);
            a = alphas[before].Alpha + (alphas[after].Alpha - alphas[before].Alpha) * t;
        }
        return new Color(r, g, b, a);
    }

    private static float Between(float from, float to, float time) => to > from ? (time - from) / (to - from) : 0f;
}
