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

    // Set by BeginRender for drawing: world to view, view to the camera's own clip space (culling),
    // view to the whole target's clip space (the viewport folded in), and world to target pixels.
    internal Matrix4x4 m_WorldToView, m_Projection, m_ViewToTargetClip, m_WorldToPixels;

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

    /// <summary>
    /// A second colour target drawn together with <see cref="TargetTexture"/> (only when that is set),
    /// sharing its depth: shaders that write a bloom mask write it here, everything else covers it by
    /// its own alpha with zero. The camera's clear clears both.
    /// </summary>
    public RenderTexture? MaskTexture { get; set; }

    /// <summary>What the camera keeps of its draw for shaders to read.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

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

    /// <summary>The viewport in target pixels, bottom-left origin; setting it sets <see cref="Viewport"/> for the current target size.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var v = Viewport;
            return new Rect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
        set
        {
            var (w, h) = TargetSize;
            if (w <= 0 || h <= 0) return;
            Viewport = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    // A width-to-height ratio that stands in for the viewport's own until ResetAspect; 0 for none.
    private float m_AspectOverride;

    /// <summary>Width over height of the view: the viewport's own, or the one set until <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get
        {
            if (m_AspectOverride > 0f) return m_AspectOverride;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => m_AspectOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Goes back to the viewport's own aspect.</summary>
    public void ResetAspect() => m_AspectOverride = 0f;

    private float PreparedAspect => m_AspectOverride > 0f ? m_AspectOverride : m_Pixels.Height > 0 ? m_Pixels.Width / m_Pixels.Height : 1f;

    private void Prepare()
    {
        var t = Transform;
        m_Position = t.Position;
        m_Rotation = t.Rotation;
        m_Inverse = Quaternion.Inverse(m_Rotation);
        m_Pixels = PixelRect;
        m_TargetHeight = TargetSize.H;
    }

    internal void BeginRender()
    {
        Prepare();
        var (w, h) = TargetSize;
        m_WorldToView = Matrix4x4.CreateTranslation(-m_Position) * Matrix4x4.CreateFromQuaternion(m_Inverse);
        m_Projection = ProjectionFor(PreparedAspect);
        // The viewport's part of the target, as a scale and shift of normalised coordinates (y up).
        var fold = Matrix4x4.Identity;
        if (w > 0 && h > 0)
        {
            fold.M11 = m_Pixels.Width / w;
            fold.M41 = (2f * m_Pixels.X + m_Pixels.Width) / w - 1f;
            fold.M22 = m_Pixels.Height / h;
            fold.M42 = (2f * m_Pixels.Y + m_Pixels.Height) / h - 1f;
        }
        m_ViewToTargetClip = m_Projection * fold;
        // Normalised target coordinates to pixels with the origin at the top left, still homogeneous.
        var pixels = Matrix4x4.Identity;
        pixels.M11 = w * 0.5f;
        pixels.M41 = w * 0.5f;
        pixels.M22 = -h * 0.5f;
        pixels.M42 = h * 0.5f;
        m_WorldToPixels = m_WorldToView * m_ViewToTargetClip * pixels;
    }

    /// <summary>
    /// View to clip space for <paramref name="aspect"/> (row-vector; GL's -1..1 depth from near to far,
    /// with the view looking along +z so w is the view depth for perspective).
    /// </summary>
    private Matrix4x4 ProjectionFor(float aspect)
    {
        float n = NearClip, f = FarClip;
        float range = MathF.Abs(f - n) < 1e-6f ? 1e-6f : f - n;
        var p = new Matrix4x4();
        if (Orthographic)
        {
            float size = MathF.Abs(OrthographicSize) < 1e-6f ? 1e-6f : OrthographicSize;
            p.M11 = 1f / (size * aspect);
            p.M22 = 1f / size;
            p.M33 = 2f / range;
            p.M43 = -(f + n) / range;
            p.M44 = 1f;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            p.M11 = 1f / (tan * aspect);
            p.M22 = 1f / tan;
            p.M33 = (f + n) / range;
            p.M34 = 1f;
            p.M43 = -2f * f * n / range;
        }
        return p;
    }

    /// <summary>
    /// Whether the box <paramref name="local"/> placed by <paramref name="objectToWorld"/> reaches into
    /// the view (prepared by BeginRender); <paramref name="area"/> gets the target pixels it covers, or
    /// the whole viewport when part of it lies behind the camera.
    /// </summary>
    internal bool BoundsInView(in Bounds local, in Matrix4x4 objectToWorld, out Rect area)
    {
        var toClip = objectToWorld * m_WorldToView * m_Projection;
        var toPixels = objectToWorld * m_WorldToPixels;
        var c = local.Center;
        var e = local.Extents;
        // Outside when all eight corners lie beyond the same clip plane.
        int outside = 0x3F;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool behind = false;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4(
                c.X + ((i & 1) == 0 ? -e.X : e.X),
                c.Y + ((i & 2) == 0 ? -e.Y : e.Y),
                c.Z + ((i & 4) == 0 ? -e.Z : e.Z), 1f);
            var q = Vector4.Transform(corner, toClip);
            int flags = 0;
            if (q.X < -q.W) flags |= 1;
            if (q.X > q.W) flags |= 2;
            if (q.Y < -q.W) flags |= 4;
            if (q.Y > q.W) flags |= 8;
            if (q.Z < -q.W) flags |= 16;
            if (q.Z > q.W) flags |= 32;
            outside &= flags;
            var p = Vector4.Transform(corner, toPixels);
            if (p.W <= 1e-6f) { behind = true; continue; }
            float x = p.X / p.W, y = p.Y / p.W;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        area = behind ? TargetAreaTopLeft : Rect.FromMinMax(minX, minY, maxX, maxY);
        return outside == 0;
    }

    /// <summary>Distance of a world point in front of the camera along its view axis (prepared basis).</summary>
    internal float ViewDepth(Vector3 world) => Vector3.Transform(world - m_Position, m_Inverse).Z;

    internal Rect TargetAreaTopLeft => new(m_Pixels.X, m_TargetHeight - m_Pixels.YMax, m_Pixels.Width, m_Pixels.Height);

    /// <summary>Normalised device point (-1 to 1 over the viewport) and depth of a world point, with the prepared basis.</summary>
    private Vector3 Project(Vector3 world)
    {
        var v = Vector3.Transform(world - m_Position, m_Inverse);
        float aspect = PreparedAspect;
        if (Orthographic) return new Vector3(v.X / (OrthographicSize * aspect), v.Y / OrthographicSize, v.Z);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector3(v.X / (z * tan * aspect), v.Y / (z * tan), v.Z);
    }

    private Vector3 Unproject(Vector3 ndcAndDepth)
    {
        float aspect = PreparedAspect;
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

    /// <summary>A world point in backend pixels (top-left origin) of the target prepared by BeginRender.</summary>
    internal Vector2 ToTarget(Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), m_WorldToPixels);
        float w = MathF.Abs(p.W) < 1e-6f ? 1e-6f : p.W;
        return new Vector2(p.X / w, p.Y / w);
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

    /// <summary>The ray from the near plane through a viewport point (0 to 1 over the viewport).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var screen = ViewportToScreenPoint(new Vector3(viewport, 0));
        return ScreenPointToRay(new Vector2(screen.X, screen.Y));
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
