using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws a frame: every live camera (those with a target texture first, each kind in ascending depth),
/// each sorting its renderers, then drawing the UI canvases placed in front of it, with its receivers
/// told before and after and its image effects run on the result; then the screen
/// drawers (overlay canvases) by sorting order and the screen lines; the GUI pass follows, then the
/// frame is shown. Renderers and cameras join while live, so a frame walks only what can draw. Nothing
/// is allocated per frame once the arrays have grown to the scene's size.
/// </summary>
public static class RenderPipeline
{
    // One unit of sorting: a renderer, or a sorting group standing for its whole subtree.
    private struct SortUnit
    {
        public int LayerOrder;
        public int Order;
        public float Depth;
        public int Sequence;
    }

    // A renderer's key is the chain of units from its outermost group down to itself: Top is the first,
    // the rest (empty without groups) lie in s_Chains from Chain on.
    private struct SortItem
    {
        public Renderer Renderer;
        public SortUnit Top;
        public int Chain;
        public int ChainLength;
    }

    private static bool Before(in SortUnit a, in SortUnit b)
    {
        if (a.LayerOrder != b.LayerOrder) return a.LayerOrder < b.LayerOrder;
        if (a.Order != b.Order) return a.Order < b.Order;
        if (a.Depth != b.Depth) return a.Depth > b.Depth; // far first
        return a.Sequence < b.Sequence;
    }

    private static bool Before(in SortItem a, in SortItem b)
    {
        if (a.Top.Sequence != b.Top.Sequence) return Before(a.Top, b.Top);
        // Members of the same group: the first level where their chains part decides.
        int n = Math.Min(a.ChainLength, b.ChainLength);
        for (int k = 0; k < n; k++)
        {
            ref var ua = ref s_Chains[a.Chain + k];
            ref var ub = ref s_Chains[b.Chain + k];
            if (ua.Sequence != ub.Sequence) return Before(ua, ub);
        }
        return a.ChainLength < b.ChainLength;
    }

    // The library sort wraps its comparer in a new delegate on every call; this one allocates nothing.
    // The sequence number makes the order total, so stability does not matter.
    private static void Sort(SortItem[] items, int lo, int hi)
    {
        while (hi - lo > 16)
        {
            int mid = lo + (hi - lo) / 2;
            if (Before(items[mid], items[lo])) (items[mid], items[lo]) = (items[lo], items[mid]);
            if (Before(items[hi], items[lo])) (items[hi], items[lo]) = (items[lo], items[hi]);
            if (Before(items[hi], items[mid])) (items[hi], items[mid]) = (items[mid], items[hi]);
            var pivot = items[mid];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Before(items[i], pivot)) i++;
                while (Before(pivot, items[j])) j--;
                if (i <= j) { (items[i], items[j]) = (items[j], items[i]); i++; j--; }
            }
            // Recurse into the smaller side so the stack stays shallow.
            if (j - lo < hi - i) { Sort(items, lo, j); lo = i; }
            else { Sort(items, i, hi); hi = j; }
        }
        for (int i = lo + 1; i <= hi; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= lo && Before(item, items[j])) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }
    private static Renderer?[] s_Renderers = new Renderer?[256];
    private static int s_RendererCount;
    private static SortItem[] s_Sort = new SortItem[256];
    private static SortUnit[] s_Chains = new SortUnit[64];
    private static readonly List<SortingGroup> s_GroupScratch = new(8);
    // Renderers that stopped drawing while reported visible; told at the next visibility report.
    private static readonly List<Renderer> s_LeftVisible = new(16);
    private static readonly List<IScreenDrawer> s_ScreenDrawers = [];
    private static readonly List<Camera> s_CameraOrder = [];
    private static readonly List<IImageEffect> s_Effects = [];
    private static readonly RenderContext s_Context = new();
    private static IRenderBackend? s_Backend;
    private static bool s_FrameOpen;

    /// <summary>Where frames are drawn; null draws nothing.</summary>
    public static IRenderBackend? Backend
    {
        get => s_Backend;
        set => s_Backend = value;
    }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public static int DrawnLastFrame { get; private set; }

    public static int RendererCount => s_RendererCount;

    public static void AddScreenDrawer(IScreenDrawer drawer)
    {
        if (!s_ScreenDrawers.Contains(drawer)) s_ScreenDrawers.Add(drawer);
    }

    public static void RemoveScreenDrawer(IScreenDrawer drawer) => s_ScreenDrawers.Remove(drawer);

    internal static void Reset()
    {
        Array.Clear(s_Renderers);
        s_RendererCount = 0;
        s_ScreenDrawers.Clear();
        s_CameraOrder.Clear();
        Camera.ResetAll();
        SortingGroup.ResetAll();
        s_LeftVisible.Clear();
        SortingLayers.Reset();
        Lines.Clear();
        Gui.Reset();
        RenderTexture.ResetTemporaries();
        RenderCaps.Reset();
        s_Effects.Clear();
        s_Backend = null;
        s_FrameOpen = false;
        FrameLoop.s_RenderCameras = RenderCameras;
        FrameLoop.s_Present = Present;
        FrameLoop.s_ReportVisibility = ReportVisibility;
    }

    internal static void AddRenderer(Renderer r)
    {
        if (r.m_RegistrySlot >= 0) return;
        if (s_RendererCount == s_Renderers.Length) Array.Resize(ref s_Renderers, s_Renderers.Length * 2);
        r.m_RegistrySlot = s_RendererCount;
        s_Renderers[s_RendererCount++] = r;
    }

    internal static void RemoveRenderer(Renderer r)
    {
        int slot = r.m_RegistrySlot;
        if (slot < 0) return;
        // Order here does not matter: each camera sorts what it draws.
        var last = s_Renderers[--s_RendererCount]!;
        s_Renderers[slot] = last;
        last.m_RegistrySlot = slot;
        s_Renderers[s_RendererCount] = null;
        r.m_RegistrySlot = -1;
        if (r.m_VisibleReported) s_LeftVisible.Add(r);
    }

    private static void RenderCameras()
    {
        var backend = s_Backend;
        if (backend is null) return;
        int width = Screen.Width, height = Screen.Height;
        backend.BeginFrame(width, height);
        s_FrameOpen = true;
        for (int i = 0; i < s_RendererCount; i++) s_Renderers[i]!.IsVisible = false;

        s_CameraOrder.Clear();
        s_CameraOrder.AddRange(Camera.All);
        // Cameras with a target texture first (what they draw is shown by the others), each kind in
        // ascending depth. Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < s_CameraOrder.Count; i++)
        {
            var c = s_CameraOrder[i];
            int j = i - 1;
            while (j >= 0 && CameraAfter(s_CameraOrder[j], c)) { s_CameraOrder[j + 1] = s_CameraOrder[j]; j--; }
            s_CameraOrder[j + 1] = c;
        }

        int drawn = 0;
        bool screenCleared = false;
        foreach (var camera in s_CameraOrder)
        {
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled) continue;
            // Cleared before the camera's receivers run: they may send this camera's draw elsewhere and
            // bring the picture to the screen themselves when it is done.
            if (camera.TargetTexture is not { IsDestroyed: false } && !screenCleared)
            {
                backend.BeginTarget(0);
                backend.Clear(Color.Black);
                screenCleared = true;
            }
            TellReceivers(camera, drawing: true);
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled) continue;
            var target = camera.TargetTexture is { } rt && !rt.IsDestroyed ? rt : null;
            var mask = target is not null && camera.MaskTexture is { } m && !m.IsDestroyed ? m : null;
            FindImageEffects(camera);
            // With image effects the camera draws into a texture of its target's size, which the effects turn into the target.
            RenderTexture? picture = s_Effects.Count == 0 ? null
                : RenderTexture.GetTemporary(target?.Width ?? width, target?.Height ?? height, 24);
            var into = picture ?? target;
            int targetHandle = into is null ? 0 : into.Target(backend);
            if (mask is not null) backend.BeginTarget(targetHandle, mask.Target(backend));
            else backend.BeginTarget(targetHandle);
            camera.BeginRender();
            var area = camera.TargetAreaTopLeft;
            bool partial = camera.Viewport != new Rect(0, 0, 1, 1);
            if (partial) backend.SetScissor(area);
            if (camera.ClearMode == CameraClearMode.Color) backend.Clear(camera.BackgroundColor);
            else if (camera.ClearMode == CameraClearMode.Depth) backend.ClearDepth();
            drawn += DrawRenderers(backend, camera, area, targetHandle);
            DrawWorldLines(backend, camera);
            UI.UICanvas.DrawForCamera(backend, camera, area);
            camera.RaiseRendered(backend);
            if (partial) backend.ClearScissor();
            backend.EndTarget();
            if (picture is not null)
            {
                ApplyImageEffects(picture, target);
                RenderTexture.ReleaseTemporary(picture);
            }
            TellReceivers(camera, drawing: false);
        }

        backend.BeginTarget(0);
        if (!screenCleared) backend.Clear(Color.Black);
        SortScreenDrawers();
        foreach (var drawer in s_ScreenDrawers)
        {
            try { drawer.Draw(backend, width, height); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        for (int i = 0; i < Lines.s_ScreenCount; i++)
        {
            ref var line = ref Lines.s_Screen[i];
            backend.DrawLine(new Vector2(line.From.X, height - line.From.Y), new Vector2(line.To.X, height - line.To.Y), line.Color, line.Width);
        }
        DrawnLastFrame = drawn;
    }

    private static void TellReceivers(Camera camera, bool drawing)
    {
        var components = camera.SceneObject.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICameraDrawReceiver receiver || components[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
            try
            {
                if (drawing) receiver.OnCameraDrawing(camera);
                else receiver.OnCameraDrawn(camera);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }

    private static void FindImageEffects(Camera camera)
    {
        s_Effects.Clear();
        var components = camera.SceneObject.m_Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IImageEffect effect && components[i] is Behaviour { IsActiveAndEnabled: true }) s_Effects.Add(effect);
    }

    // Each effect turns its source into the next one's; the last draws into the camera's own target.
    private static void ApplyImageEffects(RenderTexture picture, RenderTexture? target)
    {
        var source = picture;
        for (int i = 0; i < s_Effects.Count; i++)
        {
            bool last = i == s_Effects.Count - 1;
            var destination = last ? target : RenderTexture.GetTemporary(picture.Width, picture.Height, 0);
            try
            {
                s_Effects[i].ApplyImageEffect(source, destination);
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
            if (!ReferenceEquals(source, picture)) RenderTexture.ReleaseTemporary(source);
            if (!last) source = destination!;
        }
        s_Effects.Clear();
    }

    private static bool CameraAfter(Camera a, Camera b)
    {
        bool aTarget = a.TargetTexture is { IsDestroyed: false }, bTarget = b.TargetTexture is { IsDestroyed: false };
        if (aTarget != bTarget) return bTarget;
        return a.Depth > b.Depth;
    }

    private static int DrawRenderers(IRenderBackend backend, Camera camera, Rect area, int target)
    {
        int mask = camera.CullingMask;
        var forward = camera.Transform.Forward;
        var origin = camera.Transform.Position;
        if (s_Sort.Length < s_RendererCount) s_Sort = new SortItem[s_RendererCount * 2];
        bool grouped = SortingGroup.LiveCount > 0;
        int chains = 0;
        int n = 0;
        for (int i = 0; i < s_RendererCount; i++)
        {
            var r = s_Renderers[i]!;
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var own = new SortUnit
            {
                LayerOrder = SortingLayers.OrderOf(r.SortingLayerId),
                Order = r.SortingOrder,
                Depth = Vector3.Dot(r.SortPosition - origin, forward),
                Sequence = r.m_Sequence,
            };
            ref var item = ref s_Sort[n++];
            item.Renderer = r;
            item.Top = own;
            item.Chain = 0;
            item.ChainLength = 0;
            if (!grouped) continue;

            var groups = s_GroupScratch;
            groups.Clear();
            for (var g = SortingGroup.Above(r.Transform); g is not null; g = SortingGroup.Above(g.Transform.m_Parent)) groups.Add(g);
            if (groups.Count == 0) continue;
            if (s_Chains.Length < chains + groups.Count) Array.Resize(ref s_Chains, Math.Max(s_Chains.Length * 2, chains + groups.Count));
            item.Top = UnitOf(groups[^1], origin, forward);
            item.Chain = chains;
            for (int k = groups.Count - 2; k >= 0; k--) s_Chains[chains++] = UnitOf(groups[k], origin, forward);
            s_Chains[chains++] = own;
            item.ChainLength = groups.Count;
        }
        if (n > 1) Sort(s_Sort, 0, n - 1);

        var context = s_Context;
        context.Backend = backend;
        context.Camera = camera;
        context.TargetArea = area;
        context.Target = target;
        int drawn = 0;
        for (int i = 0; i < n; i++)
        {
            var r = s_Sort[i].Renderer;
            s_Sort[i].Renderer = null!;
            try
            {
                if (r.Draw(context)) { r.IsVisible = true; drawn++; }
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
        return drawn;
    }

    private static SortUnit UnitOf(SortingGroup group, Vector3 origin, Vector3 forward) => new()
    {
        LayerOrder = SortingLayers.OrderOf(group.SortingLayerId),
        Order = group.SortingOrder,
        Depth = Vector3.Dot(group.Transform.Position - origin, forward),
        Sequence = group.m_Sequence,
    };

    /// <summary>
    /// Tells each renderer's receivers when it came into some camera's view or left all of them, once
    /// per change. Runs after the frame drew, before end-of-frame destruction.
    /// </summary>
    private static void ReportVisibility()
    {
        for (int i = 0; i < s_RendererCount; i++)
        {
            var r = s_Renderers[i]!;
            bool visible = r.IsVisible;
            if (visible == r.m_VisibleReported) continue;
            r.m_VisibleReported = visible;
            Notify(r, visible);
        }
        if (s_LeftVisible.Count == 0) return;
        for (int i = 0; i < s_LeftVisible.Count; i++)
        {
            var r = s_LeftVisible[i];
            // Back in the registry since: the loop above (or the next report) speaks for it.
            if (!r.m_VisibleReported || r.m_RegistrySlot >= 0) continue;
            r.m_VisibleReported = false;
            if (!r.IsDestroyed) Notify(r, false);
        }
        s_LeftVisible.Clear();
    }

    private static void Notify(Renderer renderer, bool visible)
    {
        var components = renderer.SceneObject.m_Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IVisibilityReceiver receiver || components[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
            try
            {
                if (visible) receiver.OnBecameVisible();
                else receiver.OnBecameInvisible();
            }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
            }
        }
    }

    private static void DrawWorldLines(IRenderBackend backend, Camera camera)
    {
        for (int i = 0; i < Lines.s_WorldCount; i++)
        {
            ref var line = ref Lines.s_World[i];
            backend.DrawLine(camera.ToTarget(line.From), camera.ToTarget(line.To), line.Color, line.Width);
        }
    }

    private static void SortScreenDrawers()
    {
        var list = s_ScreenDrawers;
        for (int i = 1; i < list.Count; i++)
        {
            var d = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortingOrder > d.SortingOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = d;
        }
    }

    private static void Present()
    {
        Lines.Clear();
        RenderTexture.TrimTemporaries();
        if (!s_FrameOpen || s_Backend is null) return;
        s_FrameOpen = false;
        s_Backend.EndFrame();
    }
}
