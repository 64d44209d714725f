using Platform;
using Platform.UI;

/// <summary>
/// Shrinks its rectangle horizontally to the device's safe area: the anchors span the safe area's
/// columns of the canvas's pixels and its full height. Applied when enabled, when moved to another
/// parent, when resized, and every fifth frame when the device's safe area changed.
/// </summary>
public class UIAnchorCanvas : Behaviour, IParentChangedReceiver, IRectResizedReceiver
{
    public UICanvas? m_Canvas;
    public Rect m_SafeArea;

    public void ApplySafeArea()
    {
        if (!PlatformObject.Exists(m_Canvas)) m_Canvas = SceneObject.GetComponentInParent<UICanvas>();
        if (m_Canvas is null || Transform is not UIRect rect) return;
        var safe = Screen.SafeArea;
        // Only the side insets count: a notch at the top or bottom keeps the full height.
        var area = new Rect(safe.X, 0, safe.Width, Screen.Height);
        m_SafeArea = area;
        var pixels = m_Canvas.PixelRect;
        if (!(pixels.Width > 0) || !(pixels.Height > 0)) return;
        rect.AnchorMin = new System.Numerics.Vector2(area.X / pixels.Width, area.Y / pixels.Height);
        rect.AnchorMax = new System.Numerics.Vector2((area.X + area.Width) / pixels.Width, (area.Y + area.Height) / pixels.Height);
    }

    protected override void OnEnable() => ApplySafeArea();

    protected override void OnUpdate()
    {
        if (Timing.FrameCount % 5 == 0 && m_SafeArea != Screen.SafeArea) ApplySafeArea();
    }

    void IParentChangedReceiver.OnParentChanged() => ApplySafeArea();

    void IRectResizedReceiver.OnRectResized() => ApplySafeArea();
}
