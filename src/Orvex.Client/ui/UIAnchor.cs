using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>
/// Pins a UI element to one of nine points of the screen, or of the rectangle scripts set as
/// <see cref="safeArea"/>, plus an offset in the parent's local units. It re-lays out for five frames
/// after it is enabled, whenever the safe area is set, when it moves to another parent and when scripts
/// change its side or offset.
/// </summary>
public class UIAnchor : Behaviour, IParentChangedReceiver
{
    public enum Side
    {
        BottomLeft = 0,
        Left = 1,
        TopLeft = 2,
        Top = 3,
        TopRight = 4,
        Right = 5,
        BottomRight = 6,
        Bottom = 7,
        Center = 8,
    }

    /// <summary>
    /// The local scales saved during one re-layout, one entry per level from the element up to its
    /// canvas. Shared by all anchors: re-layouts run one at a time on the main thread. It grows with
    /// the deepest element seen, so any nesting depth is laid out.
    /// </summary>
    public static readonly List<Vector3> ParentScale = new(64);

    public static bool isCustomScreenRect;
    public static Rect customScreenRect;

    /// <summary>Every enabled anchor's re-layout, called when scripts set <see cref="safeArea"/>.</summary>
    public static Action? OnSafeAreaChanged;

    public Side side = Side.Center;
    public Vector2 offset;
    public UIRect? mRectTransform;

    private Action? m_UpdatePosition;

    /// <summary>The rectangle anchors pin to: the one scripts set, else the whole screen.</summary>
    public static Rect safeArea
    {
        get => isCustomScreenRect ? customScreenRect : new Rect(0, 0, Screen.Width, Screen.Height);
        set
        {
            isCustomScreenRect = true;
            customScreenRect = value;
            OnSafeAreaChanged?.Invoke();
        }
    }

    public void SetSide(Side side)
    {
        this.side = side;
        UpdatePosition();
    }

    public void SetOffset(float x, float y)
    {
        offset = new Vector2(x, y);
        UpdatePosition();
    }

    /// <summary>Lays out now: the screen point of the side, as a local point of the parent, plus the offset.</summary>
    public void UpdatePosition()
    {
        if (IsDestroyed) return;
        var rect = mRectTransform ??= Transform as UIRect;
        if (rect is null) return;
        var canvas = UIGeometry.CanvasOf(rect);
        if (canvas is null || rect.Parent is not UIRect parent) return;

        var area = safeArea;
        var point = side switch
        {
            Side.BottomLeft => new Vector2(area.XMin, area.YMin),
            Side.Left => new Vector2(area.XMin, area.Center.Y),
            Side.TopLeft => new Vector2(area.XMin, area.YMax),
            Side.Top => new Vector2(area.Center.X, area.YMax),
            Side.TopRight => new Vector2(area.XMax, area.YMax),
            Side.Right => new Vector2(area.XMax, area.Center.Y),
            Side.BottomRight => new Vector2(area.XMax, area.YMin),
            Side.Bottom => new Vector2(area.Center.X, area.YMin),
            _ => area.Center,
        };

        // Scales between the element and its canvas would stretch the offset; they are set to 1 for the
        // conversion and put back afterwards. The canvas object keeps its own scale.
        var scales = ParentScale;
        scales.Clear();
        for (Transform? t = rect; t is not null; t = t.Parent)
        {
            scales.Add(t.LocalScale);
            t.LocalScale = Vector3.One;
            if (t.Parent is null || t.Parent.SceneObject.GetComponent<UICanvas>() is not null) break;
        }
        try
        {
            // The camera that shows the canvas: null for an overlay, whose world units are pixels.
            if (UIGeometry.ScreenPointToLocalPoint(parent, point, canvas.EventCamera, out var local))
            {
                rect.AnchorMin = new Vector2(0.5f, 0.5f);
                rect.AnchorMax = new Vector2(0.5f, 0.5f);
                rect.AnchoredPosition = local + offset;
            }
        }
        finally
        {
            int i = 0;
            for (Transform? t = rect; t is not null && i < scales.Count; t = t.Parent) t.LocalScale = scales[i++];
        }
    }

    /// <summary>Lays out now and in each of the next four frames, while the layout around settles.</summary>
    public IEnumerator StartUpdatePosition()
    {
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) yield return null;
            UpdatePosition();
        }
    }

    protected override void OnEnable()
    {
        m_UpdatePosition ??= UpdatePosition;
        OnSafeAreaChanged += m_UpdatePosition;
        StartRoutine(StartUpdatePosition());
    }

    protected override void OnStart() => StartRoutine(StartUpdatePosition());

    protected override void OnDisable()
    {
        if (m_UpdatePosition is not null) OnSafeAreaChanged -= m_UpdatePosition;
    }

    void IParentChangedReceiver.OnParentChanged() => UpdatePosition();
}
