/*
 * Stores per-renderer overrides, keeping "not set" apart from "set to zero or null" so that a
 * reader knows when to fall back to the material. Four names live in fields, each with a flag that
 * says whether it is set; all others go to one dictionary per type, created on first use. The
 * setters, the TryGet methods, IsEmpty, Clear and CopyFrom all have to treat both stores alike, so
 * a new field-backed name needs a change in each of them. Clearing and copying keep the
 * dictionaries, so a block can be reused each frame with little allocation.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Material properties set per renderer, over what the renderer's material holds: a renderer copies a
/// block in with <see cref="Renderer.SetPropertyBlock"/>, and each property the block has wins over the
/// material's property of that name. Properties are floats, vectors, colours and textures by name.
/// </summary>
public sealed class PropertyBlock
{
    /// <summary>
    /// Material compares against this name and ColorName as well, so both classes treat the same
    /// two names specially.
    /// </summary>
    public const string MainTexName = "_MainTex";
    public const string ColorName = "_Color";
    public const string UVOffsetName = "_UVOffset";
    public const string ZOffsetName = "_ZOffset";

    // The four names the layer's own mesh drawing reads sit in fields, so a draw finds them without a lookup.
    private Texture? m_MainTex;
    private Color m_Color;
    private Vector4 m_UVOffset;
    private float m_ZOffset;
    /// <summary>
    /// A field's value counts only while its flag is true. A texture set to null has its flag on
    /// and still overrides the material's texture.
    /// </summary>
    private bool m_HasMainTex, m_HasColor, m_HasUVOffset, m_HasZOffset;
    /// <summary>
    /// Null until the first value of the type is stored; readers treat null and empty alike.
    /// </summary>
    private Dictionary<string, float>? m_Floats;
    private Dictionary<string, Vector4>? m_Vectors;
    private Dictionary<string, Color>? m_Colors;
    private Dictionary<string, Texture?>? m_Textures;

    /// <summary>
    /// Tests flags and key counts, not values: a block whose only entry is a float of 0 is not
    /// empty.
    /// </summary>
    public bool IsEmpty =>
        !m_HasMainTex && !m_HasColor && !m_HasUVOffset && !m_HasZOffset
        && (m_Floats?.Count ?? 0) == 0 && (m_Vectors?.Count ?? 0) == 0 && (m_Colors?.Count ?? 0) == 0 && (m_Textures?.Count ?? 0) == 0;

    public void SetFloat(string name, float value)
    {
        // The field is used only when both name and type match. The same name given to SetVector
        // goes to the vector dictionary and is a separate property.
        if (name == ZOffsetName) { m_ZOffset = value; m_HasZOffset = true; }
        else (m_Floats ??= new(StringComparer.Ordinal))[name] = value;
    }

    public void SetVector(string name, Vector4 value)
    {
        if (name == UVOffsetName) { m_UVOffset = value; m_HasUVOffset = true; }
        else (m_Vectors ??= new(StringComparer.Ordinal))[name] = value;
    }

    public void SetColor(string name, Color value)
    {
        if (name == ColorName) { m_Color = value; m_HasColor = true; }
        else (m_Colors ??= new(StringComparer.Ordinal))[name] = value;
    }

    public void SetTexture(string name, Texture? value)
    {
        if (name == MainTexName) { m_MainTex = value; m_HasMainTex = true; }
        else (m_Textures ??= new(StringComparer.Ordinal))[name] = value;
    }

    // By the ids of Shader.PropertyId, for callers that keep ids.
    public void SetFloat(int id, float value) => SetFloat(Shader.PropertyName(id), value);
    /// <summary>
    /// The id is turned back into its name first, so _UVOffset still reaches its field when set by
    /// id.
    /// </summary>
    public void SetVector(int id, Vector4 value) => SetVector(Shader.PropertyName(id), value);
    public void SetColor(int id, Color value) => SetColor(Shader.PropertyName(id), value);
    public void SetTexture(int id, Texture? value) => SetTexture(Shader.PropertyName(id), value);

    public bool TryGetFloat(string name, out float value)
    {
        // The value is to be used only when the result is true: after Clear the field still holds
        // its old number while the flag is off.
        if (name == ZOffsetName) { value = m_ZOffset; return m_HasZOffset; }
        value = 0;
        return m_Floats is not null && m_Floats.TryGetValue(name, out value);
    }

    public bool TryGetVector(string name, out Vector4 value)
    {
        if (name == UVOffsetName) { value = m_UVOffset; return m_HasUVOffset; }
        value = default;
        return m_Vectors is not null && m_Vectors.TryGetValue(name, out value);
    }

    public bool TryGetColor(string name, out Color value)
    {
        if (name == ColorName) { value = m_Color; return m_HasColor; }
        value = default;
        return m_Colors is not null && m_Colors.TryGetValue(name, out value);
    }

    public bool TryGetTexture(string name, out Texture? value)
    {
        if (name == MainTexName) { value = m_MainTex; return m_HasMainTex; }
        value = null;
        return m_Textures is not null && m_Textures.TryGetValue(name, out value);
    }

    public float GetFloat(string name) => TryGetFloat(name, out var v) ? v : 0f;
    public Vector4 GetVector(string name) => TryGetVector(name, out var v) ? v : default;
    /// <summary>
    /// An unset colour gives the default colour, not the white that Material.GetColor returns.
    /// </summary>
    public Color GetColor(string name) => TryGetColor(name, out var v) ? v : default;
    public Texture? GetTexture(string name) => TryGetTexture(name, out var v) ? v : null;

    public void Clear()
    {
        // Turning the flags off is enough for the numeric fields. The texture is also set to null
        // so that the block does not keep the object alive.
        m_HasMainTex = m_HasColor = m_HasUVOffset = m_HasZOffset = false;
        m_MainTex = null;
        m_Floats?.Clear();
        m_Vectors?.Clear();
        m_Colors?.Clear();
        m_Textures?.Clear();
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds (no allocation once the names are known).</summary>
    public void CopyFrom(PropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The block already equals itself, and going on would make Copy write to a dictionary
        // while enumerating it.
        if (ReferenceEquals(source, this)) return;
        m_MainTex = source.m_MainTex;
        m_Color = source.m_Color;
        m_UVOffset = source.m_UVOffset;
        m_ZOffset = source.m_ZOffset;
        m_HasMainTex = source.m_HasMainTex;
        m_HasColor = source.m_HasColor;
        m_HasUVOffset = source.m_HasUVOffset;
        m_HasZOffset = source.m_HasZOffset;
        Copy(source.m_Floats, ref m_Floats);
        Copy(source.m_Vectors, ref m_Vectors);
        Copy(source.m_Colors, ref m_Colors);
        Copy(source.m_Textures, ref m_Textures);
    }

    /// <summary>
    /// Makes one table equal to the other by removing names the source lacks, then writing the
    /// source's entries. With a and b in the target and b and c in the source, a is removed, b is
    /// overwritten and c is added.
    /// </summary>
    private static void Copy<T>(Dictionary<string, T>? from, ref Dictionary<string, T>? to)
    {
        if (from is null || from.Count == 0)
        {
            // Emptied rather than dropped, so its storage serves the next copy.
            to?.Clear();
            return;
        }
        to ??= new(StringComparer.Ordinal);
        // Overwriting keys in place keeps the dictionary's storage; only names that went away are removed.
        if (to.Count > 0)
        {
            foreach (var key in to.Keys)
            {
                if (!from.ContainsKey(key))
                {
                    RemoveMissing(from, to);
                    // One call removes all the missing names, so the scan ends here and does not
                    // go on over keys that have just changed.
                    break;
                }
            }
        }
        foreach (var (key, value) in from) to[key] = value;
    }

    private static void RemoveMissing<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        // Names are collected first and removed afterwards, so the dictionary is not changed
        // during its own enumeration. The list is created only once a name is found missing.
        List<string>? gone = null;
        foreach (var key in to.Keys)
            if (!from.ContainsKey(key)) (gone ??= []).Add(key);
        if (gone is not null) foreach (var key in gone) to.Remove(key);
    }
}
