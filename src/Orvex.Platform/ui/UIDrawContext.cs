using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// What a visual draws with while its canvas is being drawn: the backend, the canvas's mapping from world
/// points to target pixels, the alpha of the enclosing groups and the clip rectangle in force. Local
/// points are in the visual's own rectangle space; texture coordinates have v up (0 at the bottom), as
/// sprite rectangles do.
/// </summary>
public sealed class UIDrawContext
{
    private static Texture2D? s_White;
    internal IRenderBackend m_Backend = null!;
    internal UICanvas m_Canvas = null!;
    internal float m_Alpha = 1f;
    internal Rect m_Clip;
    internal bool m_Clipped;
    internal Rect m_Screen;
    internal int m_Drawn;
    // The innermost mask above the visual being drawn: its area in target pixels and the clip in force above it.
    internal bool m_InMask;
    internal Rect m_MaskArea;
    internal Rect m_MaskOuterClip;
    internal bool m_MaskOuterClipped;
    // While a visual with mesh modifiers draws, its quads are collected here instead of drawn.
    private UIMesh? m_Capture;
    private Texture? m_CaptureTexture;
    private Material? m_CaptureMaterial;
    private bool m_CaptureTextured;
    private Matrix4x4 m_World;

    public IRenderBackend Backend => m_Backend;

    /// <summary>The product of the alphas of the groups above the visual being drawn.</summary>
    public float Alpha => m_Alpha;

    /// <summary>The canvas being drawn.</summary>
    public UICanvas Canvas => m_Canvas;

    /// <summary>A texture of one white pixel, for visuals without a texture.</summary>
    public static Texture2D White
    {
        get
        {
            if (s_White is null || s_White.IsDestroyed)
            {
                s_White = new Texture2D(1, 1) { Name = "UI white" };
                s_White.SetPixel(0, 0, Color.White);
                s_White.Apply();
            }
            return s_White;
        }
    }

    /// <summary>Target pixels (top-left origin) of a world point on the canvas.</summary>
    public Vector2 ToTarget(Vector3 world) => m_Canvas.ToTarget(world);

    internal void Begin(UIVisual visual) => m_World = visual.Transform.LocalToWorld;

    /// <summary>Target pixels of a point of the visual's rectangle space.</summary>
    public Vector2 LocalToTarget(Vector2 local) => m_Canvas.ToTarget(Vector3.Transform(new Vector3(local, 0f), m_World));

    /// <summary>An axis-aligned rectangle of local space with a rectangle of texture coordinates.</summary>
    public void DrawRect(Texture? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, Material? material = null) =>
        DrawQuad(texture, new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y),
            uvMin, new Vector2(uvMax.X, uvMin.Y), uvMax, new Vector2(uvMin.X, uvMax.Y), color, material);

    /// <summary>
    /// A quad of four local points (bottom-left, bottom-right, top-right, top-left of the image) with their
    /// texture coordinates; repeating the third point gives a triangle.
    /// </summary>
    public void DrawQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Material? material = null)
    {
        if (m_Capture is { } mesh)
        {
            Capture(mesh, texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color, material);
            return;
        }
        color = color with { A = color.A * m_Alpha };
        if (color.A <= 0f) return;
        var quad = new Quad
        {
            P0 = LocalToTarget(p0),
            P1 = LocalToTarget(p1),
            P2 = LocalToTarget(p2),
            P3 = LocalToTarget(p3),
            Uv0 = new Vector2(uv0.X, 1f - uv0.Y),
            Uv1 = new Vector2(uv1.X, 1f - uv1.Y),
            Uv2 = new Vector2(uv2.X, 1f - uv2.Y),
            Uv3 = new Vector2(uv3.X, 1f - uv3.Y),
        };
        var bounds = quad.Bounds;
        if (!bounds.Overlaps(m_Clipped ? m_Clip : m_Screen)) return;
        int handle = (texture is { IsDestroyed: false } ? texture : White).Handle(m_Backend);
        if (handle == 0) return;
        m_Backend.DrawQuad(handle, quad, color, material?.Blend ?? BlendMode.Alpha, material?.Effect ?? QuadEffect.None);
        m_Drawn++;
    }

    private void Capture(UIMesh mesh, Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, Material? material)
    {
        if (!m_CaptureTextured)
        {
            m_CaptureTextured = true;
            m_CaptureTexture = texture;
            m_CaptureMaterial = material;
        }
        var a = Corner(p0, uv0, color);
        var b = Corner(p1, uv1, color);
        var c = Corner(p2, uv2, color);
        mesh.AddTriangle(a, b, c);
        // A quad whose last two points coincide is one triangle.
        if (p3 != p2) mesh.AddTriangle(c, Corner(p3, uv3, color), a);
    }

    private static UIVertex Corner(Vector2 p, Vector2 uv, Color color) => new()
    {
        Position = new Vector3(p, 0f),
        Normal = -Vector3.UnitZ,
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = color,
        Uv0 = new Vector4(uv, 0f, 0f),
    };

    /// <summary>Collects the quads of the visual about to draw into <paramref name="mesh"/> (cleared first).</summary>
    internal void BeginCapture(UIMesh mesh)
    {
        mesh.Clear();
        m_Capture = mesh;
        m_CaptureTextured = false;
        m_CaptureTexture = null;
        m_CaptureMaterial = null;
    }

    internal void EndCapture() => m_Capture = null;

    /// <summary>Draws a collected mesh, one triangle at a time, with the texture and material it was collected with.</summary>
    internal void DrawMesh(UIMesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            if ((uint)ia >= (uint)vertices.Count || (uint)ib >= (uint)vertices.Count || (uint)ic >= (uint)vertices.Count) continue;
            var a = vertices[ia];
            var b = vertices[ib];
            var c = vertices[ic];
            var color = new Color((a.Color.R + b.Color.R + c.Color.R) / 3f, (a.Color.G + b.Color.G + c.Color.G) / 3f,
                (a.Color.B + b.Color.B + c.Color.B) / 3f, (a.Color.A + b.Color.A + c.Color.A) / 3f);
            var pc = new Vector2(c.Position.X, c.Position.Y);
            var uc = new Vector2(c.Uv0.X, c.Uv0.Y);
            DrawQuad(m_CaptureTexture, new Vector2(a.Position.X, a.Position.Y), new Vector2(b.Position.X, b.Position.Y), pc, pc,
                new Vector2(a.Uv0.X, a.Uv0.Y), new Vector2(b.Uv0.X, b.Uv0.Y), uc, uc, color, m_CaptureMaterial);
        }
    }

    /// <summary>One line of text whose top-left corner is at the local point, <paramref name="size"/> in target pixels.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        color = color with { A = color.A * m_Alpha };
        if (color.A <= 0f || string.IsNullOrEmpty(text)) return;
        var at = LocalToTarget(topLeft);
        if (m_Clipped && (at.Y > m_Clip.YMax || at.Y + size < m_Clip.Y)) return;
        m_Backend.DrawText(text, at, size, color);
        m_Drawn++;
    }

    /// <summary>Target pixels per local unit along the visual's vertical axis (for text sizes).</summary>
    public float PixelScale
    {
        get
        {
            var a = LocalToTarget(Vector2.Zero);
            var b = LocalToTarget(Vector2.UnitY);
            return Vector2.Distance(a, b);
        }
    }
}
