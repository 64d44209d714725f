namespace Platform.Rendering;

/// <summary>A shader and its properties (colours, numbers and textures by name).</summary>
public sealed class Material : PlatformObject
{
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> m_Textures = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    public Material(Material source) : this(source.Shader)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        foreach (var (k, v) in source.m_Floats) m_Floats[k] = v;
        foreach (var (k, v) in source.m_Colors) m_Colors[k] = v;
        foreach (var (k, v) in source.m_Textures) m_Textures[k] = v;
    }

    public Shader Shader { get; set; }

    /// <summary>Tint multiplied into everything drawn with the material.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    public BlendMode Blend => Shader.Blend;

    public QuadEffect Effect => Shader.Effect;

    public float GetFloat(string name) => m_Floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public Color GetColor(string name) => m_Colors.GetValueOrDefault(name, Color.White);
    public void SetColor(string name, Color value) => m_Colors[name] = value;
    public Texture? GetTexture(string name) => m_Textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value) => m_Textures[name] = value;
    public bool HasProperty(string name) => m_Floats.ContainsKey(name) || m_Colors.ContainsKey(name) || m_Textures.ContainsKey(name);

    private protected override PlatformObject CloneObject(Transform? parent) => new Material(this);
}
