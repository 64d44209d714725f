namespace Platform.Rendering;

/// <summary>
/// A shader by name; the backend decides how each one draws. Names with "Additive" blend additively,
/// names with "Grey" or "Gray" draw their colours desaturated. Meshes drawn with a shader test and
/// write depth, except with the flat and see-through kinds: names starting "Sprites/", "UI/" or
/// "_TS/SS/" (the skies) and names containing "Transparent", "Additive" or "Particles"; sprites and
/// the UI never use depth.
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
        DepthTest = !(name.StartsWith("Sprites/", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("UI/", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("_TS/SS/", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Transparent", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Additive", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Particles", StringComparison.OrdinalIgnoreCase));
    }

    public BlendMode Blend { get; }

    public QuadEffect Effect { get; }

    /// <summary>Whether meshes drawn with it are depth-tested against, and write, the target's depth.</summary>
    public bool DepthTest { get; }

    /// <summary>Whether this device can run it; a backend that cannot says so, and tests switch it off.</summary>
    public bool IsSupported { get; set; } = true;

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

    private static readonly Dictionary<string, int> s_PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_PropertyNames = [];

    /// <summary>A number for a property name, the same for the whole process, so that hot code can keep ids instead of texts.</summary>
    public static int PropertyId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_PropertyIds)
        {
            if (s_PropertyIds.TryGetValue(name, out int id)) return id;
            id = s_PropertyNames.Count + 1;
            s_PropertyNames.Add(name);
            s_PropertyIds[name] = id;
            return id;
        }
    }

    /// <summary>The property name of an id from <see cref="PropertyId"/>; "" for any other number.</summary>
    public static string PropertyName(int id)
    {
        lock (s_PropertyIds) return id >= 1 && id <= s_PropertyNames.Count ? s_PropertyNames[id - 1] : "";
    }
}
