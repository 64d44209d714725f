/*
 * Draws the surrounding stars by choosing between two mesh builders and passing the appearance
 * values to the material. Quad uses SS_Starfield3DMeshQuad with four vertices a star; Normal and
 * Triangle share SS_Starfield3DMesh with three. SetNoise and SetColors refresh channels on the
 * existing mesh and pick the builder from the current style, so style and mesh layout have to
 * agree, which the style setter ensures by rebuilding.
 */
using Platform;

/// <summary>Stars all around the viewer, spread over the faces of a box around the origin. Its mesh is built on request.</summary>
public sealed class SS_Starfield3D : SS_AGeneratorStarfield
{
    public const string styleKeywordPrefix = "_STYLE_";
    public const string uniformColorKeyword = "_UNIFORM_ON";
    private const string c_PolyKeyword = "_STYLE_POLY";

    public enum Style
    {
        Normal = 0,
        Triangle = 1,
        Quad = 2,
    }

    private Style m_style = Style.Normal;
    private bool m_uniformColor;
    /// <summary>
    /// Read only when the mesh is built, where both builders clamp it to 1–24. At 16 the triangle
    /// layout has 9,216 stars and the quad layout 7,350.
    /// </summary>
    public int detail = 16;
    public float perlinAmount = 0.8f;
    public float opacity = 1f;
    public float maxSize = 0.5f;
    public float minSize = 0.05f;
    public float blur = 0.15f;

    public override string shaderName => "Starfield 3D";

    public override void OnMaterialCreated() { }

    /// <summary>Switches the style keywords, and builds the mesh again when the layout changes (to or from Quad).</summary>
    public Style style
    {
        get => m_style;
        set
        {
            // Kept because m_style must change first: the keywords and GenerateMesh both read it.
            var old = m_style;
            m_style = value;
            SetStyleShaderKeyword();
            // Normal and Triangle share a layout, so moving between them needs only the keywords.
            if (old != value && (old == Style.Quad || value == Style.Quad)) GenerateMesh();
        }
    }

    public void SetStyleShaderKeyword()
    {
        string normal = styleKeywordPrefix + nameof(Style.Normal).ToUpperInvariant();
        // Triangle and Quad share one keyword; the mesh layout tells them apart.
        string active = m_style == Style.Normal ? normal : c_PolyKeyword;
        SetShaderKeyword(normal, active);
        SetShaderKeyword(c_PolyKeyword, active);
    }

    public void SetShaderKeywords() => SetStyleShaderKeyword();

    /// <summary>Switches the shader to one colour a star; the mesh colours stay as they are until <see cref="SetColors()"/>.</summary>
    public bool uniformColor
    {
        get => m_uniformColor;
        set
        {
            m_uniformColor = value;
            SetShaderKeyword(uniformColorKeyword, value);
        }
    }

    public override void GenerateMesh() =>
        MyMesh = m_style == Style.Quad
            ? SS_Starfield3DMeshQuad.GenerateMesh(seed, detail, gradient, perlinAmount, m_uniformColor)
            : SS_Starfield3DMesh.GenerateMesh(seed, detail, gradient, perlinAmount, m_uniformColor);

    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        material.SetFloat("_Opacity", opacity);
        material.SetFloat("_MaxSize", maxSize);
        material.SetFloat("_MinSize", minSize);
        material.SetFloat("_Blur", blur);
    }

    public override void SetNoise()
    {
        if (MyMesh is not { } mesh) return;
        if (m_style == Style.Quad)
        {
            // Sized from the mesh rather than from detail, so a detail changed since the last
            // build does no harm here.
            mesh.Uv = SS_Starfield3DMeshQuad.GetNoise(seed, mesh.VertexCount);
            mesh.Uv2 = SS_Starfield3DMeshQuad.GetPerlinNoise(seed, mesh.Vertices, perlinAmount);
        }
        else
        {
            mesh.Uv = SS_Starfield3DMesh.GetNoise(seed, mesh.VertexCount);
            mesh.Uv2 = SS_Starfield3DMesh.GetPerlinNoise(seed, mesh.Vertices, perlinAmount);
        }
    }

    public override void SetColors()
    {
        // Without a mesh there is nothing to recolour; GenerateMesh applies the current gradient
        // and colour mode itself.
        if (MyMesh is not { } mesh) return;
        mesh.Colors = m_style == Style.Quad
            ? SS_Starfield3DMeshQuad.GetColors(seed, mesh.VertexCount, gradient, m_uniformColor)
            : SS_Starfield3DMesh.GetColors(seed, mesh.VertexCount, gradient, m_uniformColor);
    }
}
