using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>A flat field of small stars in front of an orthographic camera, with parallax or scrolling.</summary>
public sealed class SS_Starfield2D : SS_AGenerator2D
{
    public const string styleKeywordPrefix = "_STYLE_";
    private const string c_PolyKeyword = "_STYLE_POLY";

    public enum Style
    {
        Normal = 0,
        Triangle = 1,
        Quad = 2,
    }

    private Style m_style = Style.Normal;
    private bool m_uniformColor;
    public float perlinAmount = 0.8f;
    public Gradient? gradient = new();
    public float opacity = 1f;
    public float maxSize = 1f;
    public float minSize = 0.05f;
    public float blur = 0.333f;
    public float offsetPower = 5f;
    public float offsetX;
    public float offsetY;
    public Vector2 starfieldBounds = new(20, 11);
    public float rotation;
    public float rotationNoise;
    public float warp;

    public override string shaderName => "Starfield 2D";

    public override void OnMaterialCreated() { }

    /// <summary>Switches the shader's style keywords; the mesh keeps its layout until it is built again.</summary>
    public Style style
    {
        get => m_style;
        set
        {
            m_style = value;
            SetStyleShaderKeyword();
        }
    }

    public void SetStyleShaderKeyword()
    {
        string normal = styleKeywordPrefix + nameof(Style.Normal).ToUpperInvariant();
        string active = m_style == Style.Normal ? normal : c_PolyKeyword;
        SetShaderKeyword(normal, active);
        SetShaderKeyword(c_PolyKeyword, active);
    }

    public void SetShaderKeywords() => SetStyleShaderKeyword();

    public bool uniformColor
    {
        get => m_uniformColor;
        set
        {
            m_uniformColor = value;
            SetColorsToMesh();
        }
    }

    public void SetColorsToMesh()
    {
        if (MyMesh is not { } mesh) return;
        Assign(mesh, SS_Starfield2DMesh.GetColors(seed, detailX, detailY, gradient, m_uniformColor, m_style), (m, c) => m.Colors = c);
    }

    public void SetColorsToMesh(int _seed)
    {
        seed = _seed;
        SetColorsToMesh();
    }

    public void SetNoiseToMesh()
    {
        if (MyMesh is not { } mesh) return;
        SS_Starfield2DMesh.GetNoise(seed, detailX, detailY, m_style, out var uv, out var uv2);
        if (!Assign(mesh, uv, (m, c) => m.Uv = c)) return;
        mesh.Uv2 = uv2;
        Assign(mesh, SS_Starfield2DMesh.GetOffsetNoise(seed, detailX, detailY, mesh.Vertices, perlinAmount, m_style), (m, c) => m.Uv3 = c);
    }

    public void SetNoiseToMesh(int _seed)
    {
        seed = _seed;
        SetNoiseToMesh();
    }

    // Channels made for the current details and style fit the mesh only if it was built with them.
    private bool Assign<T>(Mesh mesh, T[] channel, Action<Mesh, T[]> set)
    {
        if (channel.Length != mesh.VertexCount)
        {
            PlatformLog.Warning($"{Name}: the starfield's mesh has {mesh.VertexCount} vertices, not the {channel.Length} of its details and style; build it again first.");
            return false;
        }
        set(mesh, channel);
        return true;
    }

    private int VerticesPerCell => SS_Starfield2DMesh.VerticesPerDetail(m_style);

    /// <summary>Stored lowered until columns × rows × vertices a cell is at most 65,000.</summary>
    public override int detailY
    {
        get => m_detailY;
        set => m_detailY = Capped(value, m_detailX);
    }

    /// <summary>Stored lowered until columns × rows × vertices a cell is at most 65,000.</summary>
    public override int detailX
    {
        get => m_detailX;
        set => m_detailX = Capped(value, m_detailY);
    }

    // The largest value at or below the one given that keeps the count within the cap: what lowering it
    // one at a time reaches, without the steps (or the overflow of the product for huge values).
    private int Capped(int value, int other)
    {
        long perUnit = (long)other * VerticesPerCell;
        if (perUnit <= 0 || value <= 65000 / perUnit) return value;
        return (int)(65000 / perUnit);
    }

    /// <summary>
    /// The column count that keeps the grid's cells equilateral on the camera, lowering the rows through
    /// their setter until the vertex count fits; both details keep the values reached.
    /// </summary>
    public int GetAspectRatioDetailX
    {
        get
        {
            if (Cam is not { } cam) return detailX;
            float r = cam.Aspect / 0.8660254f;
            m_detailX = (int)MathF.Round(r * detailY);
            while ((long)detailX * detailY * VerticesPerCell > 65000)
            {
                detailY = detailY - 1;
                m_detailX = (int)MathF.Ceiling(r * detailY);
            }
            return detailX;
        }
    }

    public override void GenerateMesh()
    {
        int columns = matchAspectRatio ? GetAspectRatioDetailX : detailX;
        MyMesh = SS_Starfield2DMesh.GenerateMesh(seed, columns, detailY, gradient, perlinAmount, m_uniformColor, m_style);
    }

    public override void ParallaxEffect()
    {
        float f = parallaxSpeed * 10f;
        var p = Transform.Position;
        offsetX = p.X * f;
        offsetY = p.Y * f;
        MyMaterial?.SetVector("_Offset", OffsetVector);
    }

    public override void Animate()
    {
        float dt = Timing.DeltaTime;
        offsetX += dt * animationSpeed.X;
        if (offsetX > 4999f) offsetX = -4999f;
        offsetY += dt * animationSpeed.Y;
        if (offsetY > 4999f) offsetY = -4999f;
        MyMaterial?.SetVector("_Offset", OffsetVector);
    }

    private Vector4 OffsetVector => new(offsetX, offsetY, starfieldBounds.X, starfieldBounds.Y);

    public override void SetShaderData()
    {
        var material = ValidatedMaterial();
        material.SetFloat("_Opacity", opacity);
        material.SetFloat("_MaxSize", maxSize);
        material.SetFloat("_MinSize", minSize);
        material.SetFloat("_Blur", blur);
        if (matchAspectRatio && FirstActiveCamera() is { } cam)
        {
            var scale = Transform.LossyScale;
            float height = 2f * cam.OrthographicSize;
            starfieldBounds = new Vector2((height * cam.Aspect + 1f) / scale.X, (height + 1f) / scale.Y);
        }
        material.SetFloat("_OffsetPower", offsetPower);
        material.SetVector("_Offset", OffsetVector);
        material.SetFloat("_Rotation", rotation);
        material.SetFloat("_RotationNoise", rotationNoise);
        material.SetFloat("_Warp", warp);
    }
}
