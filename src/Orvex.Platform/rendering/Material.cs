/*
 * Holds what a draw takes from a material: a tint, a main texture, four tables of further
 * properties by name and a set of keywords. The colour and texture accessors route _Color and
 * _MainTex to the Color and MainTexture properties, so those two values are not in the tables and
 * code that walks the tables must read them separately. Blend and effect are read through the
 * shader. Copying, by constructor or by clone, gives the new material its own tables but the same
 * shader and texture objects.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A shader, its properties (colours, numbers, vectors and textures by name) and the shader keywords
/// switched on for it (each picks a variant of the shader's program). "_Color" is <see cref="Color"/>
/// and "_MainTex" is <see cref="MainTexture"/>, whichever way they are set.
/// </summary>
public sealed class Material : PlatformObject
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive. Each type has its own table, so one name can
    /// hold a float and a vector at once.
    /// </summary>
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> m_Textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    public Material(Material source) : this(source.Shader)
    {
        // The chained constructor has just set Name to the shader's name, so the source's own name
        // must be put back here.
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        foreach (var (k, v) in source.m_Floats) m_Floats[k] = v;
        foreach (var (k, v) in source.m_Vectors) m_Vectors[k] = v;
        foreach (var (k, v) in source.m_Colors) m_Colors[k] = v;
        foreach (var (k, v) in source.m_Textures) m_Textures[k] = v;
        m_Keywords.UnionWith(source.m_Keywords);
    }

    public Shader Shader { get; set; }

    /// <summary>Tint multiplied into everything drawn with the material.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>
    /// Follows the current Shader, so assigning another shader changes the blend with it.
    /// </summary>
    public BlendMode Blend => Shader.Blend;

    public QuadEffect Effect => Shader.Effect;

    /// <summary>
    /// An unset name reads as 0; TryGetFloat tells that apart from a stored 0.
    /// </summary>
    public float GetFloat(string name) => m_Floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public bool TryGetFloat(string name, out float value) => m_Floats.TryGetValue(name, out value);

    public Vector4 GetVector(string name) => m_Vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => m_Vectors[name] = value;
    public bool TryGetVector(string name, out Vector4 value) => m_Vectors.TryGetValue(name, out value);

    /// <summary>
    /// An unset colour reads as white, which leaves a multiplied tint unchanged;
    /// PropertyBlock.GetColor gives the default colour instead.
    /// </summary>
    public Color GetColor(string name) => name == PropertyBlock.ColorName ? Color : m_Colors.GetValueOrDefault(name, Color.White);

    public void SetColor(string name, Color value)
    {
        if (name == PropertyBlock.ColorName) Color = value;
        else m_Colors[name] = value;
    }

    public Texture? GetTexture(string name) => name == PropertyBlock.MainTexName ? MainTexture : m_Textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        if (name == PropertyBlock.MainTexName) MainTexture = value;
        else m_Textures[name] = value;
    }

    /// <summary>The numbers set by name (not the fixed "_Color" and "_MainTex").</summary>
    public IReadOnlyDictionary<string, float> Floats => m_Floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => m_Vectors;

    public IReadOnlyDictionary<string, Color> Colors => m_Colors;

    /// <summary>
    /// A live view of the table, so a caller that needs the values of one moment must copy them, as
    /// RecordingBackend.Blit does. A name set to null stays in it as a key with a null value.
    /// </summary>
    public IReadOnlyDictionary<string, Texture?> Textures => m_Textures;

    /// <summary>The keywords switched on.</summary>
    public IReadOnlyCollection<string> Keywords => m_Keywords;

    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        m_Keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        m_Keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);

    /// <summary>
    /// The fixed names count as present even while MainTexture is null. For the others only the key
    /// is tested, so a texture set to null counts too.
    /// </summary>
    public bool HasProperty(string name) =>
        name is PropertyBlock.ColorName or PropertyBlock.MainTexName
        || m_Floats.ContainsKey(name) || m_Vectors.ContainsKey(name) || m_Colors.ContainsKey(name) || m_Textures.ContainsKey(name);

    private protected override PlatformObject CloneObject(Transform? parent) => new Material(this);
}
