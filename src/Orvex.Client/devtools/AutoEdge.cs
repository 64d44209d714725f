using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// A floating button that can be dragged anywhere on its canvas and, when released, snaps to the
/// nearest canvas edge; a click that is not the end of a drag calls <see cref="onClick"/>.
/// </summary>
public class AutoEdge : Behaviour, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IPointerClickReceiver
{
    /// <summary>The anchored positions at which the button lies fully inside the canvas.</summary>
    public Rect screen;
    public Vector2 size;
    public UIRect? parent;
    public UIRect? rectTransform;
    public bool isDrag;
    public UIRect? canvasTransform;
    public Action? onClick;

    private Action? m_OnSafeArea;

    protected override void OnStart() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        canvasTransform = UIGeometry.CanvasOf(Transform)?.Rect;
        rectTransform = Transform as UIRect;
        parent = Transform.Parent as UIRect;
        if (rectTransform is not null) size = new Vector2(rectTransform.Width, rectTransform.Height);
        m_OnSafeArea = CalcEdge;
        OrvexDebugger.Instance.safeAreaChanged += m_OnSafeArea;
        yield return null;
        CalcEdge();
    }

    protected override void OnDestroy()
    {
        if (m_OnSafeArea is not null) OrvexDebugger.Instance.safeAreaChanged -= m_OnSafeArea;
    }

    public void OnBeginDrag(UIPointerEventData eventData) => isDrag = true;

    public void OnDrag(UIPointerEventData eventData) => UpdatePosition(eventData.Position);

    public void OnEndDrag(UIPointerEventData eventData)
    {
        isDrag = false;
        CalcEdge();
    }

    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (!isDrag) onClick?.Invoke();
    }

    public void UpdatePosition(Vector2 pointer)
    {
        if (parent is null || rectTransform is null) return;
        if (UIGeometry.ScreenPointToLocalPoint(parent, pointer, null, out var local)) rectTransform.AnchoredPosition = local;
    }

    /// <summary>Clamps the button into the canvas and moves it onto the nearest edge; ties go to left, then right, then bottom.</summary>
    public void CalcEdge()
    {
        if (!PlatformObject.Exists(this) || rectTransform is null || canvasTransform is null) return;
        float cw = canvasTransform.Width, ch = canvasTransform.Height;
        float bw = size.X, bh = size.Y;
        screen = new Rect(bw / 2 - cw / 2, bh / 2 - ch / 2, cw - bw, ch - bh);
        var p = rectTransform.AnchoredPosition;
        p.X = Math.Clamp(p.X, screen.XMin, MathF.Max(screen.XMin, screen.XMax));
        p.Y = Math.Clamp(p.Y, screen.YMin, MathF.Max(screen.YMin, screen.YMax));
        float left = p.X - screen.XMin, right = screen.XMax - p.X, bottom = p.Y - screen.YMin, top = screen.YMax - p.Y;
        int edge = 0;
        float best = left;
        if (right < best) { best = right; edge = 1; }
        if (bottom < best) { best = bottom; edge = 2; }
        if (top < best) edge = 3;
        switch (edge)
        {
            case 0: p.X = screen.XMin; break;
            case 1: p.X = screen.XMax; break;
            case 2: p.Y = screen.YMin; break;
            default: p.Y = screen.YMax; break;
        }
        rectTransform.AnchoredPosition = p;
    }
}
