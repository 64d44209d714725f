using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Rendering;

namespace GameLogic.Rendering;

/// <summary>
/// Draws immediate-mode lines and triangles over what its camera (the one on the same object) has
/// rendered: after each render of that camera it calls <see cref="RenderHandler"/>, whose drawing
/// calls take world points. Other cameras draw nothing of it.
/// </summary>
public class GraphicsBehaviour : Behaviour
{
    public enum PointMode
    {
        GLPoint = 0,
        ScreenPoint = 1,
    }

    public Action? RenderHandler;
    public Material? lineMaterial;
    public Camera? m_LockedCamera;

    private readonly Action<Camera> m_OnRendered;

    public GraphicsBehaviour() => m_OnRendered = OnRendered;

    protected override void OnCreate()
    {
        m_LockedCamera = SceneObject.GetComponent<Camera>();
        // Alpha blended, no culling, no depth writes: an overlay over whatever was drawn.
        lineMaterial = new Material(Shader.Find("Hidden/Internal-Colored"));
        lineMaterial.SetFloat("_SrcBlend", 5);
        lineMaterial.SetFloat("_DstBlend", 10);
        lineMaterial.SetFloat("_Cull", 0);
        lineMaterial.SetFloat("_ZWrite", 0);
    }

    protected override void OnEnable() => Camera.Rendered += m_OnRendered;

    protected override void OnDisable() => Camera.Rendered -= m_OnRendered;

    private void OnRendered(Camera camera)
    {
        if (camera != m_LockedCamera) return;
        RenderHandler?.Invoke();
    }

    /// <summary>A world point (x, y, 0) as a point of the drawing space: its screen position over the screen's size in pixels.</summary>
    public Vector2 ScreenToGLPoint(Vector2 point)
    {
        if (m_LockedCamera is null) return Vector2.Zero;
        var screen = m_LockedCamera.WorldToScreenPoint(new Vector3(point, 0));
        return new Vector2(screen.X / Screen.Width, screen.Y / Screen.Height);
    }

    /// <summary>Separate segments between point pairs. The points are converted in place: the caller's list is overwritten.</summary>
    public void DrawLines(List<Vector2>? points, Color color)
    {
        if (!Convert(points)) return;
        ImmediateDraw.Lines(CollectionsMarshal.AsSpan(points), color);
    }

    /// <summary>One connected strip through the points, converted in place.</summary>
    public void DrawStripLines(List<Vector2>? points, Color color)
    {
        if (!Convert(points)) return;
        ImmediateDraw.LineStrip(CollectionsMarshal.AsSpan(points), color);
    }

    /// <summary>Filled triangles of point triples in <paramref name="fillColor"/>, converted in place; the outline colour is not drawn.</summary>
    public void DrawPolygon(List<Vector2>? points, Color fillColor, Color lineColor)
    {
        if (!Convert(points)) return;
        ImmediateDraw.Triangles(CollectionsMarshal.AsSpan(points), fillColor);
    }

    private bool Convert([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] List<Vector2>? points)
    {
        if (points is null || points.Count == 0) return false;
        var span = CollectionsMarshal.AsSpan(points);
        for (int i = 0; i < span.Length; i++) span[i] = ScreenToGLPoint(span[i]);
        return true;
    }
}
