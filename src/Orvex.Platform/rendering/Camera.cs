using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Looks along its transform's forward axis (+z) with +y up, orthographic by default. Screen points
/// are pixels with the origin at the bottom left of the screen (or of the target texture) and z the
/// distance in front of the camera; viewport points are the same from 0 to 1 over the camera's viewport.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_All = [];

    // Set by Prepare: the view basis and pixel rectangle used for every point this frame.
    private Vector3 m_Position;
    private Quaternion m_Inverse = Quaternion.Identity;
    private Quaternion m_Rotation = Quaternion.Identity;
    private Rect m_Pixels;
    private float m_TargetHeight;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Color;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Layers drawn, one bit per layer number.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the target drawn into, from 0 to 1.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Marks the main camera; without a mark it is the first live camera.</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// Raised after each camera has drawn its renderers and world lines, with that camera, while its
    /// target is still bound: <see cref="ImmediateDraw"/> draws over it then.
    /// </summary>
    public static event Action<Camera>? Rendered;

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_All)
            {
                if (c.IsMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int AllCount => s_All.Count;

    public static Camera GetCamera(int index) => s_All[index];

    internal static List<Camera> All => s_All;

    internal void RaiseRendered(IRenderBackend backend)
    {
        var handlers = Rendered;
        if (handlers is null) return;
        var (w, h) = TargetSize;
        ImmediateDraw.Begin(backend, w, h);
        try { handlers(this); }
        catch (Exception e) { PlatformLog.Exception(e); }
        finally { ImmediateDraw.End(); }
    }

    private (float W, float H) TargetSize =>
        TargetTexture is { } t && !t.IsDestroyed ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels, bottom-left origin.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var v = Viewport;
            return new Rect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    private void Prepare()
    {
        var t = Transform;
        m_Position = t.Position;
        m_Rotation = t.Rotation;
        m_Inverse = Quaternion.Inverse(m_Rotation);
        m_Pixels = PixelRect;
        m_TargetHeight = TargetSize.H;
    }

    internal void BeginRender() => Prepare();

    internal Rect TargetAreaTopLeft => new(m_Pixels.X, m_TargetHeight - m_Pixels.YMax, m_Pixels.Width, m_Pixels.Height);

    /// <summary>Normalised device point (-1 to 1 over the viewport) and depth of a world point, with the prepared basis.</summary>
    private Vector3 Project(Vector3 world)
    {
        var v = Vector3.Transform(world - m_Position, m_Inverse);
        float aspect = m_Pixels.Height > 0 ? m_Pixels.Width / m_Pixels.Height : 1f;
        if (Orthographic) return new Vector3(v.X / (OrthographicSize * aspect), v.Y / OrthographicSize, v.Z);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector3(v.X / (z * tan * aspect), v.Y / (z * tan), v.Z);
    }

    private Vector3 Unproject(Vector3 ndcAndDepth)
    {
        float aspect = m_Pixels.Height > 0 ? m_Pixels.Width / m_Pixels.Height : 1f;
        float z = ndcAndDepth.Z;
        Vector3 v;
        if (Orthographic) v = new Vector3(ndcAndDepth.X * OrthographicSize * aspect, ndcAndDepth.Y * OrthographicSize, z);
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            v = new Vector3(ndcAndDepth.X * z * tan * aspect, ndcAndDepth.Y * z * tan, z);
        }
        return m_Position + Vector3.Transform(v, m_Rotation);
    }

    /// <summary>A world point in backend pixels (top-left origin) of the prepared target.</summary>
    internal Vector2 ToTarget(Vector3 world)
    {
        var p = Project(world);
        float x = m_Pixels.X + (p.X + 1f) * 0.5f * m_Pixels.Width;
        float y = m_Pixels.Y + (p.Y + 1f) * 0.5f * m_Pixels.Height;
        return new Vector2(x, m_TargetHeight - y);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Prepare();
        var p = Project(world);
        return new Vector3(m_Pixels.X + (p.X + 1f) * 0.5f * m_Pixels.Width, m_Pixels.Y + (p.Y + 1f) * 0.5f * m_Pixels.Height, p.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Prepare();
        var p = Project(world);
        return new Vector3((p.X + 1f) * 0.5f, (p.Y + 1f) * 0.5f, p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Prepare();
        float nx = m_Pixels.Width > 0 ? (screen.X - m_Pixels.X) / m_Pixels.Width * 2f - 1f : 0f;
        float ny = m_Pixels.Height > 0 ? (screen.Y - m_Pixels.Y) / m_Pixels.Height * 2f - 1f : 0f;
        return Unproject(new Vector3(nx, ny, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Prepare();
        return Unproject(new Vector3(viewport.X * 2f - 1f, viewport.Y * 2f - 1f, viewport.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    private protected override void LiveChanged(bool live)
    {
        if (live) s_All.Add(this);
        else s_All.Remove(this);
    }

    internal static void ResetAll()
    {
        s_All.Clear();
        Rendered = null;
    }
}
