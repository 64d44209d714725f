using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta. Anchors are fractions (0 to 1) of the parent rectangle; the
/// rectangle's size is the anchors' span of the parent plus the size delta; the pivot (a fraction of
/// the own rectangle) sits at the anchored position away from the anchor point that the pivot picks
/// between the two anchors. Units are canvas units with y up.
/// <para>
/// The local position of the transform is derived from these and kept in step eagerly: a change here, or
/// of the parent's size, recomputes this rectangle and its UI children at once, so every read of a
/// position or a corner is current without waiting for a frame. Writing the local position directly
/// moves the anchored position to match.
/// </para>
/// </summary>
public sealed class UIRect : Transform
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f, 100f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Rect m_Rect = new(-50f, -50f, 100f, 100f);
    private bool m_Applying;

    // World corners, cached until the world placement changes (hit tests read them every frame).
    private Vector3 m_C0, m_C1, m_C2, m_C3;
    private bool m_CornersValid;

    // The UI components of this object, looked up again only when the object's component list changes.
    // Read directly by the canvas walks after one Refresh per object.
    private int m_CacheVersion = -1;
    internal UIVisual? m_Visual;
    internal UIGroup? m_Group;
    internal UIClip? m_Clip;
    internal UIMask? m_Mask;
    internal UICanvas? m_Canvas;
    private UIScaler? m_Scaler;
    internal bool m_HasFilter;
    internal bool m_HasMeshModifier;
    private bool m_HasLayout;

    internal bool m_LayoutQueued;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect => m_Rect;

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin != value) { m_AnchorMin = value; Recalculate(); } }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax != value) { m_AnchorMax = value; Recalculate(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set { if (m_AnchoredPosition != value) { m_AnchoredPosition = value; Recalculate(); } }
    }

    /// <summary>The anchored position with the local depth as z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(m_AnchoredPosition, LocalPosition.Z);
        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y);
            var local = LocalPosition;
            if (local.Z != value.Z)
            {
                m_Applying = true;
                try { LocalPosition = local with { Z = value.Z }; }
                finally { m_Applying = false; }
            }
            Recalculate();
        }
    }

    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta != value) { m_SizeDelta = value; Recalculate(); } }
    }

    public Vector2 Pivot
    {
        get => m_Pivot;
        set { if (m_Pivot != value) { m_Pivot = value; Recalculate(); } }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var max = OffsetMax;
            m_SizeDelta = max - value;
            m_AnchoredPosition = value + m_SizeDelta * m_Pivot;
            Recalculate();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var min = OffsetMin;
            m_SizeDelta = value - min;
            m_AnchoredPosition = min + m_SizeDelta * m_Pivot;
            Recalculate();
        }
    }

    public float Width => m_Rect.Width;

    public float Height => m_Rect.Height;

    /// <summary>Sets the size along an axis (0 horizontal, 1 vertical) whatever the anchors' span.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentSize;
        var delta = m_SizeDelta;
        if (axis == 0) delta.X = size - parent.X * (m_AnchorMax.X - m_AnchorMin.X);
        else delta.Y = size - parent.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>
    /// Pins the rectangle to the parent's left edge (axis 0) or top edge (axis 1): both anchors on that
    /// edge, <paramref name="inset"/> units in from it, <paramref name="size"/> long. Layout groups place
    /// their children this way.
    /// </summary>
    public void SetInsetAndSize(int axis, float inset, float size)
    {
        var min = m_AnchorMin;
        var max = m_AnchorMax;
        var delta = m_SizeDelta;
        var position = m_AnchoredPosition;
        if (axis == 0)
        {
            min.X = max.X = 0f;
            delta.X = size;
            position.X = inset + size * m_Pivot.X;
        }
        else
        {
            min.Y = max.Y = 1f;
            delta.Y = size;
            position.Y = -(inset + size * (1f - m_Pivot.Y));
        }
        // Layout rebuilds set every child each time; most of the time nothing moved.
        if (min == m_AnchorMin && max == m_AnchorMax && delta == m_SizeDelta && position == m_AnchoredPosition) return;
        m_AnchorMin = min;
        m_AnchorMax = max;
        m_SizeDelta = delta;
        m_AnchoredPosition = position;
        Recalculate();
    }

    /// <summary>Fills <paramref name="corners"/> with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureCorners();
        corners[0] = m_C0;
        corners[1] = m_C1;
        corners[2] = m_C2;
        corners[3] = m_C3;
    }

    /// <summary>The local corners in the same order.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = m_Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    internal void EnsureCorners()
    {
        if (m_CornersValid) return;
        var world = LocalToWorld;
        var r = m_Rect;
        m_C0 = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), world);
        m_C1 = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), world);
        m_C2 = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), world);
        m_C3 = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), world);
        m_CornersValid = true;
    }

    internal Vector3 C0 => m_C0;
    internal Vector3 C1 => m_C1;
    internal Vector3 C2 => m_C2;
    internal Vector3 C3 => m_C3;

    private Vector2 ParentSize => Parent is UIRect p ? p.m_Rect.Size : Vector2.Zero;

    /// <summary>Recomputes the rectangle and local position from the anchors; children follow when the rectangle changed.</summary>
    private void Recalculate()
    {
        var parent = Parent as UIRect;
        var parentRect = parent is null ? default : parent.m_Rect;
        var span = m_AnchorMax - m_AnchorMin;
        var size = parentRect.Size * span + m_SizeDelta;
        var rect = new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        var anchor = m_AnchorMin + span * m_Pivot;
        var xy = parentRect.Position + parentRect.Size * anchor + m_AnchoredPosition;

        var local = LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
        {
            m_Applying = true;
            try { LocalPosition = new Vector3(xy, local.Z); }
            finally { m_Applying = false; }
        }
        if (rect != m_Rect)
        {
            bool resized = rect.Size != m_Rect.Size;
            m_Rect = rect;
            m_CornersValid = false;
            foreach (var child in m_Children)
                if (child is UIRect ui) ui.Recalculate();
            if (resized) RectResized();
        }
    }

    private void RectResized()
    {
        m_SceneObject?.TellLive<IRectResizedReceiver>(static r => r.OnRectResized());
        if (UILayout.s_Rebuilding || m_SceneObject is null) return;
        // Layout groups place their children by the group's own size, and fitters react to it.
        if (HasLayout) UILayout.MarkForRebuild(this);
        if (Parent is UIRect parent) UILayout.MarkForRebuild(parent);
    }

    private protected override void LocalPositionWritten()
    {
        if (m_Applying) return;
        // The local position was set from outside: the anchored position follows it.
        var parentRect = Parent is UIRect p ? p.m_Rect : default;
        var span = m_AnchorMax - m_AnchorMin;
        var anchor = m_AnchorMin + span * m_Pivot;
        var local = LocalPosition;
        m_AnchoredPosition = new Vector2(local.X, local.Y) - parentRect.Position - parentRect.Size * anchor;
    }

    private protected override void WorldChanged() => m_CornersValid = false;

    private protected override void ParentChanged(Transform? previous)
    {
        LocalPositionWritten();
        Recalculate();
        if (UILayout.s_Rebuilding) return;
        if (previous is UIRect old) UILayout.MarkForRebuild(old);
        if (Parent is UIRect now) UILayout.MarkForRebuild(now);
    }

    private protected override void SiblingOrderChanged()
    {
        if (Parent is UIRect parent && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(parent);
    }

    internal override void AfterReplacing()
    {
        LocalPositionWritten();
        Recalculate();
    }

    internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is not UIRect ui) return;
        m_AnchorMin = ui.m_AnchorMin;
        m_AnchorMax = ui.m_AnchorMax;
        m_AnchoredPosition = ui.m_AnchoredPosition;
        m_SizeDelta = ui.m_SizeDelta;
        m_Pivot = ui.m_Pivot;
        m_Rect = ui.m_Rect;
        m_CornersValid = false;
    }

    protected override void OnEnable()
    {
        if (Parent is UIRect parent && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(parent);
    }

    protected override void OnDisable()
    {
        if (Parent is UIRect parent && !UILayout.s_Rebuilding) UILayout.MarkForRebuild(parent);
    }

    internal void Refresh()
    {
        var obj = m_SceneObject;
        if (obj is null || obj.m_ComponentVersion == m_CacheVersion) return;
        m_CacheVersion = obj.m_ComponentVersion;
        m_Visual = null;
        m_Group = null;
        m_Clip = null;
        m_Mask = null;
        m_Canvas = null;
        m_Scaler = null;
        m_HasFilter = false;
        m_HasMeshModifier = false;
        m_HasLayout = false;
        var components = obj.m_Components;
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (c.m_Destroyed) continue;
            switch (c)
            {
                case UIVisual v: m_Visual ??= v; break;
                case UIGroup g: m_Group ??= g; break;
                case UIClip k: m_Clip ??= k; break;
                case UIMask m: m_Mask ??= m; break;
                case UICanvas canvas: m_Canvas ??= canvas; break;
                case UIScaler s: m_Scaler ??= s; break;
            }
            if (c is IUIHitFilter) m_HasFilter = true;
            if (c is IUIMeshModifier) m_HasMeshModifier = true;
            if (c is IUILayoutSource or IUILayoutController) m_HasLayout = true;
        }
    }

    internal UIVisual? Visual { get { Refresh(); return m_Visual; } }
    internal UIGroup? Group { get { Refresh(); return m_Group; } }
    internal UIClip? Clip { get { Refresh(); return m_Clip; } }
    internal UICanvas? CanvasHere { get { Refresh(); return m_Canvas; } }
    internal UIScaler? Scaler { get { Refresh(); return m_Scaler; } }
    internal bool HasFilter { get { Refresh(); return m_HasFilter; } }
    internal bool HasLayout { get { Refresh(); return m_HasLayout; } }

    /// <summary>The UI rectangle of <paramref name="obj"/>, made in place of its plain transform when it has none.</summary>
    public static UIRect Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Transform as UIRect ?? obj.AddComponent<UIRect>();
    }
}
