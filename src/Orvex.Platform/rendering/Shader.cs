namespace Platform.Rendering;

/// <summary>
/// A shader by name; the backend decides how each one draws. Names with "Additive" blend additively,
/// names with "Grey" or "Gray" draw their colours desaturated.
/// </summary>
public sealed class Shader : PlatformObject
{
    private static readonly Dictionary<string, Shader> s_ByName = new(StringComparer.Ordinal);

    public const string DefaultName = "Sprites/Default";

    private Shader(string name)
    {
        Name = name;
        Blend = name.Contains("Additive", StringComparison.OrdinalIgnoreCase) ? BlendMode.Additive
            : name.Contains("Multiply", StringComparison.OrdinalIgnoreCase) ? BlendMode.Multiply
            : BlendMode.Alpha;
        Effect = name.Contains("Grey", StringComparison.OrdinalIgnoreCase) || name.Contains("Gray", StringComparison.OrdinalIgnoreCase)
            ? QuadEffect.Greyscale
            : QuadEffect.None;
    }

    public BlendMode Blend { get; }

    public QuadEffect Effect { get; }

    /// <summary>The one shader of that name.</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_ByName)
        {
            if (!s_ByName.TryGetValue(name, out var shader)) s_ByName[name] = shader = new Shader(name);
            return shader;
        }
    }

    public static Shader Default => Find(DefaultName);
}
