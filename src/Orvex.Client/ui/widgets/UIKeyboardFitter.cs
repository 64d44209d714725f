/*
 * Records the resting position on creation and has OnUpdate derive the position from it, so the
 * rectangle returns there once the keyboard hides.
 */
using System.Numerics;
using Platform;
using Platform.Device;
using Platform.UI;

/// <summary>Lifts its rectangle above the on-screen keyboard while it shows, checking every tenth frame.</summary>
public class UIKeyboardFitter : Behaviour
{
    public const int c_UpdateInterval = 10;
    private UIRect? m_RectTranform;
    private Vector2 m_OrginalAnchoredPosition;

    public static void Add(SceneObject? obj)
    {
        // A second fitter created during a lift would record the lifted position as its resting
        // one.
        if (!PlatformObject.Exists(obj) || obj!.GetComponent<UIKeyboardFitter>() is not null) return;
        obj.AddComponent<UIKeyboardFitter>();
    }

    protected override void OnCreate()
    {
        m_RectTranform = Transform as UIRect;
        if (m_RectTranform is not null) m_OrginalAnchoredPosition = m_RectTranform.AnchoredPosition;
    }

    protected override void OnUpdate()
    {
        if (Timing.FrameCount % c_UpdateInterval != 0 || m_RectTranform is null) return;
        // The larger Y wins, so the rectangle is never lowered: resting at 40, a height of 300
        // gives 300, a height of 20 leaves 40.
        m_RectTranform.AnchoredPosition = SoftKeyboard.Visible
            ? new Vector2(m_OrginalAnchoredPosition.X, MathF.Max(m_OrginalAnchoredPosition.Y, EngineUtil.GetKeyboardHeight(true)))
            : m_OrginalAnchoredPosition;
    }
}
