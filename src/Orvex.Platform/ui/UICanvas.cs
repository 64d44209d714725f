using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The root of a UI tree: it sizes and places its rectangle on the screen (overlay) or in front of a
/// camera, draws its visuals in hierarchy order (parents before children, earlier siblings first) and
/// answers pointer hit tests. Overlay canvases draw after the cameras by <see cref="SortingOrder"/>;
/// camera canvases draw right after their camera. A canvas under another canvas is part of it unless it
/// overrides the sorting, in which case it draws and hit-tests as a canvas of its own.
/// <para>
/// Overlay world units are screen pixels (origin bottom left); the canvas rectangle is the screen divided
/// by the scale. Layout and canvas placement are brought up to date once a frame before anything draws,
/// and again before the event system hit-tests.
/// </para>
/// </summary>
public sealed class UICanvas : Behaviour, IScreenDrawer
{
    private static readonly List<UICanvas> s_Live = [];
    private static readonly List<UICanvas> s_CameraCanvases = [];
    private static readonly UIDrawContext s_Context = new();
    private static readonly List<IUIHitFilter> s_Filters = [];
    private static int s_NextSequence;

    private UICanvasMode m_Mode;
    private int m_SortingOrder;
    private bool m_OverrideSorting;
    private float m_ScaleFactor = 1f;
    private bool m_IsScreenDrawer;
    private int m_Sequence;
    private int m_DrawDepth;

    // The canvas plane for hit tests of a camera canvas, refreshed with the placement.
    private Vector3 m_PlaneOrigin, m_PlaneRight, m_PlaneUp, m_PlaneNormal;
    private bool m_PlaneIsScreen = true;

    public UICanvasMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    /// <summary>The camera of a camera canvas.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a camera canvas stands.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Draw order among canvases (higher draws later, on top).</summary>
    public int SortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    /// <summary>For a canvas under another canvas: draw as a canvas of its own with its own sorting order.</summary>
    public bool OverrideSorting
    {
        get => m_OverrideSorting;
        set
        {
            m_OverrideSorting = value;
            SceneObject.s_StructureVersion++;
        }
    }

    /// <summary>Pixels per canvas unit; a scaler on the object sets it every frame.</summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>Whether pointer hits are tested on this canvas.</summary>
    public bool HitTesting { get; set; } = true;

    public UIRect Rect => Transform as UIRect ?? UIRect.Of(SceneObject);

    /// <summary>A canvas with no canvas above it.</summary>
    public bool IsRoot => ParentCanvas is null;

    /// <summary>Drawn and hit-tested as a canvas of its own (a root, or a nested one that overrides the sorting).</summary>
    public bool IsSeparate => IsRoot || m_OverrideSorting;

    /// <summary>The nearest live canvas above this one, or null.</summary>
    public UICanvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t is UIRect r && r.CanvasHere is { IsActiveAndEnabled: true } c) return c;
            return null;
        }
    }

    public UICanvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>The camera that actually shows the canvas: null for overlay (also a camera canvas without a live camera).</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.m_Mode == UICanvasMode.Camera && root.WorldCamera is { IsActiveAndEnabled: true } camera ? camera : null;
        }
    }

    /// <summary>The pixels the canvas is drawn into: its camera's pixel rectangle, or the whole screen.</summary>
    public Rect PixelRect => EventCamera is { } camera ? camera.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);

    int IScreenDrawer.SortingOrder => m_SortingOrder;

    /// <summary>The live canvases, in the order they went live.</summary>
    public static IReadOnlyList<UICanvas> Live => s_Live;

    protected override void OnCreate()
    {
        if (SceneObject.Transform is not UIRect) SceneObject.AddComponent<UIRect>();
    }

    protected override void OnEnable()
    {
        m_Sequence = ++s_NextSequence;
        s_Live.Add(this);
        var render = FrameLoop.GetPhase(typeof(FrameLoop.Render));
        if (render is not null && render.IndexOf(typeof(UICanvas)) < 0)
            render.InsertBefore(typeof(FrameLoop.CameraRender), typeof(UICanvas), PrepareAll);
        Prepare();
    }

    protected override void OnDisable()
    {
        s_Live.Remove(this);
        if (m_IsScreenDrawer) RenderPipeline.RemoveScreenDrawer(this);
        m_IsScreenDrawer = false;
    }

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        m_IsScreenDrawer = false;
        m_Sequence = 0;
        m_HitVersion = -1;
    }

    /// <summary>Places every canvas, runs the pending layout rebuilds and sorts out who draws where.</summary>
    public static void PrepareAll()
    {
        for (int i = 0; i < s_Live.Count; i++) s_Live[i].Prepare();
        UILayout.RunRebuilds();
        for (int i = 0; i < s_Live.Count; i++) s_Live[i].UpdateDrawRegistration();
    }

    private void UpdateDrawRegistration()
    {
        bool screen = IsSeparate && EventCamera is null;
        if (screen == m_IsScreenDrawer) return;
        m_IsScreenDrawer = screen;
        if (screen) RenderPipeline.AddScreenDrawer(this);
        else RenderPipeline.RemoveScreenDrawer(this);
    }

    /// <summary>Sizes and places a root canvas for the current screen or camera.</summary>
    private void Prepare()
    {
        if (!IsRoot) return;
        var rect = Rect;
        if (rect.Scaler is { IsActiveAndEnabled: true } scaler)
        {
            var camera = EventCamera;
            var pixels = camera is null ? new Vector2(Screen.Width, Screen.Height) : camera.PixelRect.Size;
            ScaleFactor = scaler.Compute(pixels);
        }
        float s = m_ScaleFactor;
        var cam = EventCamera;
        if (cam is null)
        {
            Place(rect, new Vector2(Screen.Width, Screen.Height) / s, new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f), Quaternion.Identity, new Vector3(s, s, 1f));
            m_PlaneOrigin = Vector3.Zero;
            m_PlaneRight = Vector3.UnitX;
            m_PlaneUp = Vector3.UnitY;
            m_PlaneNormal = Vector3.UnitZ;
            m_PlaneIsScreen = true;
            return;
        }
        var pixelRect = cam.PixelRect;
        var camTransform = cam.Transform;
        var rotation = camTransform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float distance = Math.Clamp(PlaneDistance, cam.NearClip, cam.FarClip);
        float worldHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * distance * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float unitsPerPixel = pixelRect.Height > 0 ? worldHeight / pixelRect.Height : 1f;
        float scale = s * unitsPerPixel;
        var position = camTransform.Position + forward * distance;
        Place(rect, pixelRect.Size / s, position, rotation, new Vector3(scale, scale, scale));
        m_PlaneOrigin = position;
        m_PlaneRight = Vector3.Transform(Vector3.UnitX, rotation);
        m_PlaneUp = Vector3.Transform(Vector3.UnitY, rotation);
        m_PlaneNormal = forward;
        m_PlaneIsScreen = false;
    }

    // Writes only what changed: every write would invalidate the cached corners of the whole tree.
    private static void Place(UIRect rect, Vector2 size, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rect.AnchorMin != Vector2.Zero) rect.AnchorMin = Vector2.Zero;
        if (rect.AnchorMax != Vector2.Zero) rect.AnchorMax = Vector2.Zero;
        if (rect.Pivot != new Vector2(0.5f, 0.5f)) rect.Pivot = new Vector2(0.5f, 0.5f);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        if (rect.LocalScale != scale) rect.LocalScale = scale;
        if (rect.Rotation != rotation) rect.Rotation = rotation;
        if (Vector3.DistanceSquared(rect.Position, position) > 1e-10f) rect.Position = position;
    }

    /// <summary>Target pixels (top-left origin) of a world point of this canvas; camera canvases need their camera prepared for drawing.</summary>
    internal Vector2 ToTarget(Vector3 world)
    {
        var camera = EventCamera;
        if (camera is null) return new Vector2(world.X, Screen.Height - world.Y);
        return camera.ToTarget(world);
    }

    void IScreenDrawer.Draw(IRenderBackend backend, int width, int height) => DrawNow(backend, new Platform.Rect(0, 0, width, height));

    /// <summary>Draws the camera canvases of <paramref name="camera"/> in sorting order, after its renderers.</summary>
    internal static void DrawForCamera(IRenderBackend backend, Camera camera, Rect targetArea)
    {
        s_CameraCanvases.Clear();
        foreach (var canvas in s_Live)
            if (canvas.IsSeparate && ReferenceEquals(canvas.EventCamera, camera)) s_CameraCanvases.Add(canvas);
        if (s_CameraCanvases.Count == 0) return;
        for (int i = 1; i < s_CameraCanvases.Count; i++)
        {
            var c = s_CameraCanvases[i];
            int j = i - 1;
            while (j >= 0 && s_CameraCanvases[j].m_SortingOrder > c.m_SortingOrder) { s_CameraCanvases[j + 1] = s_CameraCanvases[j]; j--; }
            s_CameraCanvases[j + 1] = c;
        }
        foreach (var canvas in s_CameraCanvases)
        {
            try { canvas.DrawNow(backend, targetArea); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        s_CameraCanvases.Clear();
    }

    /// <summary>The number of quads and texts the canvas emitted the last time it drew.</summary>
    public int DrawnLastFrame { get; private set; }

    private void DrawNow(IRenderBackend backend, Rect screen)
    {
        var ctx = s_Context;
        ctx.m_Backend = backend;
        ctx.m_Canvas = this;
        ctx.m_Alpha = 1f;
        ctx.m_Clipped = false;
        ctx.m_Screen = screen;
        ctx.m_Drawn = 0;
        DrawTree(Transform, ctx, true);
        DrawnLastFrame = ctx.m_Drawn;
        ctx.m_Backend = null!;
        ctx.m_Canvas = null!;
    }

    private void DrawTree(Transform t, UIDrawContext ctx, bool isRoot)
    {
        var obj = t.m_SceneObject!;
        if (!obj.m_ActiveInHierarchy) return;
        float alpha = ctx.m_Alpha;
        bool clipped = ctx.m_Clipped;
        var clip = ctx.m_Clip;
        bool inMask = ctx.m_InMask;
        var maskArea = ctx.m_MaskArea;
        var maskOuter = ctx.m_MaskOuterClip;
        bool maskOuterClipped = ctx.m_MaskOuterClipped;
        bool pushedClip = false;
        if (t is UIRect rect)
        {
            rect.Refresh();
            if (!isRoot && rect.m_Canvas is { IsActiveAndEnabled: true, OverrideSorting: true }) return;
            if (rect.m_Group is { IsActiveAndEnabled: true } group)
                ctx.m_Alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (rect.m_Clip is { IsActiveAndEnabled: true })
            {
                var area = TargetBounds(rect);
                ctx.m_Clip = ctx.m_Clipped ? Intersect(ctx.m_Clip, area) : area;
                ctx.m_Clipped = true;
                ctx.m_Backend.SetScissor(ctx.m_Clip);
                pushedClip = true;
            }
            var mask = rect.m_Mask is { IsActiveAndEnabled: true } m ? m : null;
            if (mask is not null)
            {
                var area = TargetBounds(rect);
                ctx.m_InMask = true;
                ctx.m_MaskArea = area;
                ctx.m_MaskOuterClip = ctx.m_Clip;
                ctx.m_MaskOuterClipped = ctx.m_Clipped;
                ctx.m_Clip = ctx.m_Clipped ? Intersect(ctx.m_Clip, area) : area;
                ctx.m_Clipped = true;
                ctx.m_Backend.SetScissor(ctx.m_Clip);
                pushedClip = true;
            }
            if (rect.m_Visual is { IsActiveAndEnabled: true } visual && ctx.m_Alpha > 0f && (mask is null || mask.ShowMaskGraphic))
            {
                try
                {
                    if (mask is null && ctx.m_InMask && visual.DrawsOutsideMask) DrawOutsideMask(rect, visual, ctx);
                    else DrawVisual(rect, visual, ctx);
                }
                catch (Exception e)
                {
                    PlatformLog.Exception(e);
                }
            }
        }
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], ctx, false);
        ctx.m_Alpha = alpha;
        ctx.m_InMask = inMask;
        ctx.m_MaskArea = maskArea;
        ctx.m_MaskOuterClip = maskOuter;
        ctx.m_MaskOuterClipped = maskOuterClipped;
        if (pushedClip)
        {
            ctx.m_Clip = clip;
            ctx.m_Clipped = clipped;
            if (clipped) ctx.m_Backend.SetScissor(clip);
            else ctx.m_Backend.ClearScissor();
        }
    }

    private static readonly UIMesh s_Mesh = new();

    private static void DrawVisual(UIRect rect, UIVisual visual, UIDrawContext ctx)
    {
        ctx.Begin(visual);
        if (!rect.m_HasMeshModifier || !HasLiveModifier(rect.m_SceneObject!))
        {
            visual.OnDraw(ctx);
            return;
        }
        // The visual's quads become a mesh that the modifiers on its object change, in component order, before it draws.
        var mesh = s_Mesh;
        ctx.BeginCapture(mesh);
        try
        {
            visual.OnDraw(ctx);
        }
        finally
        {
            ctx.EndCapture();
        }
        var components = rect.m_SceneObject!.m_Components;
        for (int i = 1; i < components.Count; i++)
        {
            if (components[i] is not IUIMeshModifier modifier || !IsLive(components[i])) continue;
            try { modifier.ModifyMesh(mesh); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        ctx.DrawMesh(mesh);
        mesh.Clear();
    }

    private static bool HasLiveModifier(SceneObject obj)
    {
        var components = obj.m_Components;
        for (int i = 1; i < components.Count; i++)
            if (components[i] is IUIMeshModifier && IsLive(components[i])) return true;
        return false;
    }

    /// <summary>
    /// Draws the visual where the enclosing mask does not cover: up to four scissor bands around the mask's
    /// area (above, below, left and right of it), within the clip in force above the mask.
    /// </summary>
    private static void DrawOutsideMask(UIRect rect, UIVisual visual, UIDrawContext ctx)
    {
        var outer = ctx.m_MaskOuterClipped ? ctx.m_MaskOuterClip : ctx.m_Screen;
        var hole = ctx.m_MaskArea;
        var clip = ctx.m_Clip;
        bool clipped = ctx.m_Clipped;
        Span<Rect> bands =
        [
            Platform.Rect.FromMinMax(outer.X, outer.Y, outer.XMax, MathF.Min(hole.Y, outer.YMax)),
            Platform.Rect.FromMinMax(outer.X, MathF.Max(hole.YMax, outer.Y), outer.XMax, outer.YMax),
            Platform.Rect.FromMinMax(outer.X, MathF.Max(hole.Y, outer.Y), MathF.Min(hole.X, outer.XMax), MathF.Min(hole.YMax, outer.YMax)),
            Platform.Rect.FromMinMax(MathF.Max(hole.XMax, outer.X), MathF.Max(hole.Y, outer.Y), outer.XMax, MathF.Min(hole.YMax, outer.YMax)),
        ];
        try
        {
            foreach (var band in bands)
            {
                if (band.Width <= 0f || band.Height <= 0f) continue;
                ctx.m_Clip = band;
                ctx.m_Clipped = true;
                ctx.m_Backend.SetScissor(band);
                DrawVisual(rect, visual, ctx);
            }
        }
        finally
        {
            ctx.m_Clip = clip;
            ctx.m_Clipped = clipped;
            if (clipped) ctx.m_Backend.SetScissor(clip);
            else ctx.m_Backend.ClearScissor();
        }
    }

    private Rect TargetBounds(UIRect rect)
    {
        rect.EnsureCorners();
        var a = ToTarget(rect.C0);
        var b = ToTarget(rect.C1);
        var c = ToTarget(rect.C2);
        var d = ToTarget(rect.C3);
        return Platform.Rect.FromMinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Platform.Rect.FromMinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // The hit targets in draw order, with the clips and filters above each, rebuilt when the structure of
    // any tree changes (SceneObject.s_StructureVersion); positions are read live from the rectangles.
    private struct HitEntry
    {
        public UIRect Rect;
        public UIVisual Visual;
        public int Depth;
        public int Clip;
        public int FilterStart, FilterCount;
    }

    private struct ClipEntry
    {
        public UIRect Rect;
        public int Parent;
    }

    private readonly List<HitEntry> m_HitEntries = [];
    private readonly List<ClipEntry> m_Clips = [];
    private readonly List<IUIHitFilter> m_HitFilters = [];
    private int m_HitVersion = -1;
    private static byte[] s_ClipState = new byte[16];

    /// <summary>
    /// Appends the visuals under <paramref name="screenPoint"/> (screen pixels, bottom-left origin) that take
    /// hits, in draw order; groups that do not block hits, clips and hit filters are respected.
    /// </summary>
    internal void HitTest(Vector2 screenPoint, List<UIHit> results)
    {
        if (!HitTesting || !IsSeparate) return;
        var camera = EventCamera;
        Vector3 world;
        float distance = 0f;
        if (camera is null)
        {
            world = new Vector3(screenPoint, 0f);
        }
        else
        {
            if (!camera.PixelRect.Contains(screenPoint)) return;
            var ray = camera.ScreenPointToRay(screenPoint);
            float d = Vector3.Dot(m_PlaneNormal, ray.Direction);
            if (MathF.Abs(d) < 1e-8f) return;
            distance = Vector3.Dot(m_PlaneOrigin - ray.Origin, m_PlaneNormal) / d;
            if (distance < 0f) return;
            world = ray.GetPoint(distance);
        }
        if (m_HitVersion != SceneObject.s_StructureVersion) Flatten();
        var point = ToPlane(world);
        int clips = m_Clips.Count;
        if (s_ClipState.Length < clips) s_ClipState = new byte[clips * 2];
        Array.Clear(s_ClipState, 0, clips);
        int start = results.Count;
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_HitEntries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            if (e.Clip >= 0 && !InsideClip(e.Clip, point)) continue;
            if (!Inside(e.Rect, point) || !Accepts(e, screenPoint, camera, world)) continue;
            results.Add(new UIHit
            {
                Target = e.Rect.SceneObject,
                Source = this,
                Camera = camera,
                Overlay = camera is null,
                SortingOrder = m_SortingOrder,
                Sequence = m_Sequence,
                Depth = e.Depth,
                Distance = distance,
                WorldPosition = world,
                WorldNormal = -m_PlaneNormal,
                ScreenPosition = screenPoint,
                Index = results.Count,
            });
        }
        // Found in draw order; reversed, they are nearly in topmost-first order for the final sort.
        results.Reverse(start, results.Count - start);
    }

    private bool InsideClip(int clip, Vector2 point)
    {
        ref byte state = ref s_ClipState[clip];
        if (state == 0)
        {
            var c = m_Clips[clip];
            state = (byte)((c.Parent < 0 || InsideClip(c.Parent, point)) && Inside(c.Rect, point) ? 1 : 2);
        }
        return state == 1;
    }

    private Vector2 ToPlane(Vector3 world)
    {
        var v = world - m_PlaneOrigin;
        return new Vector2(Vector3.Dot(v, m_PlaneRight), Vector3.Dot(v, m_PlaneUp));
    }

    private void Flatten()
    {
        m_HitEntries.Clear();
        m_Clips.Clear();
        m_HitFilters.Clear();
        s_Filters.Clear();
        m_DrawDepth = 0;
        Flatten(Transform, hitsAllowed: true, clip: -1, filterStart: 0, filterCount: 0, isRoot: true);
        s_Filters.Clear();
        m_HitVersion = SceneObject.s_StructureVersion;
    }

    private void Flatten(Transform t, bool hitsAllowed, int clip, int filterStart, int filterCount, bool isRoot)
    {
        var obj = t.m_SceneObject!;
        if (!obj.m_ActiveInHierarchy) return;
        if (t is UIRect rect)
        {
            rect.Refresh();
            if (!isRoot && rect.m_Canvas is { IsActiveAndEnabled: true, OverrideSorting: true }) return;
            if (rect.m_Group is { IsActiveAndEnabled: true } group)
                hitsAllowed = group.BlocksHits && (hitsAllowed || group.IgnoreParentGroups);
            if (rect.m_Clip is { IsActiveAndEnabled: true })
            {
                m_Clips.Add(new ClipEntry { Rect = rect, Parent = clip });
                clip = m_Clips.Count - 1;
            }
            if (rect.m_HasFilter)
            {
                // Each entry refers to one contiguous run: the filters above it, then this object's.
                int copyFrom = filterStart;
                filterStart = m_HitFilters.Count;
                for (int i = 0; i < filterCount; i++) m_HitFilters.Add(m_HitFilters[copyFrom + i]);
                AddFilters(obj);
                for (int i = 0; i < s_Filters.Count; i++) m_HitFilters.Add(s_Filters[i]);
                s_Filters.Clear();
                filterCount = m_HitFilters.Count - filterStart;
            }
            if (rect.m_Visual is { IsActiveAndEnabled: true } visual)
            {
                int depth = m_DrawDepth++;
                if (hitsAllowed && visual.HitTarget)
                    m_HitEntries.Add(new HitEntry { Rect = rect, Visual = visual, Depth = depth, Clip = clip, FilterStart = filterStart, FilterCount = filterCount });
            }
        }
        var children = t.m_Children;
        for (int i = 0; i < children.Count; i++) Flatten(children[i], hitsAllowed, clip, filterStart, filterCount, false);
    }

    private static void AddFilters(SceneObject obj)
    {
        var components = obj.m_Components;
        for (int i = 1; i < components.Count; i++)
            if (components[i] is IUIHitFilter filter && IsLive(components[i])) s_Filters.Add(filter);
    }

    private static bool IsLive(SceneComponent c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.m_Destroyed;

    private bool Accepts(in HitEntry e, Vector2 screen, Camera? camera, Vector3 world)
    {
        for (int i = 0; i < e.FilterCount; i++)
        {
            try
            {
                if (!m_HitFilters[e.FilterStart + i].IsHitValid(screen, camera)) return false;
            }
            catch (Exception ex)
            {
                PlatformLog.Exception(ex);
                return false;
            }
        }
        var local = e.Visual.Transform.InverseTransformPoint(world);
        return e.Visual.ContainsLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>Whether a point of the canvas plane lies inside the rectangle's projected quad.</summary>
    private bool Inside(UIRect rect, Vector2 p)
    {
        rect.EnsureCorners();
        if (m_PlaneIsScreen)
        {
            // Overlay: the plane is the screen itself, so the corners' x and y are the plane's coordinates.
            var (c0, c1, c2) = (rect.C0, rect.C1, rect.C2);
            if (MathF.Abs(c0.X - c1.X) < 1e-4f)
                return p.X >= MathF.Min(c0.X, c2.X) && p.X <= MathF.Max(c0.X, c2.X) && p.Y >= MathF.Min(c0.Y, c2.Y) && p.Y <= MathF.Max(c0.Y, c2.Y);
        }
        var a = ToPlane(rect.C0);
        var c = ToPlane(rect.C2);
        // Axis-aligned fast path: most UI is neither rotated nor skewed.
        var b = ToPlane(rect.C1);
        if (MathF.Abs(a.X - b.X) < 1e-4f)
        {
            float x0 = MathF.Min(a.X, c.X), x1 = MathF.Max(a.X, c.X);
            float y0 = MathF.Min(a.Y, c.Y), y1 = MathF.Max(a.Y, c.Y);
            return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
        }
        var d = ToPlane(rect.C3);
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(d - c, p - c), s3 = Cross(a - d, p - d);
        return (s0 <= 0 && s1 <= 0 && s2 <= 0 && s3 <= 0) || (s0 >= 0 && s1 >= 0 && s2 >= 0 && s3 >= 0);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
