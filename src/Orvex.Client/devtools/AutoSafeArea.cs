using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// Keeps a stretched panel inside the safe area the console measured: its offsets become the safe
/// area's insets, scaled from screen pixels to the canvas, horizontally with <see cref="width"/> and
/// vertically with <see cref="height"/>. The fit is applied over five frames, as the canvas may settle.
/// </summary>
public class AutoSafeArea : Behaviour
{
    public bool width;
    public bool height;

    private Action? m_OnSafeArea;

    protected override void OnEnable() => Calc();

    protected override void OnStart() => StartRoutine(Begin());

    private IEnumerator Begin()
    {
        m_OnSafeArea = Calc;
        OrvexDebugger.Instance.safeAreaChanged += m_OnSafeArea;
        yield return null;
        Calc();
    }

    protected override void OnDestroy()
    {
        if (m_OnSafeArea is not null) OrvexDebugger.Instance.safeAreaChanged -= m_OnSafeArea;
    }

    public void Calc()
    {
        if (PlatformObject.Exists(this) && SceneObject.ActiveInHierarchy && IsActiveAndEnabled) StartRoutine(Calc_impl());
    }

    private IEnumerator Calc_impl()
    {
        var full = OrvexDebugger.Instance.FullArea;
        var safe = OrvexDebugger.Instance.SafeArea;
        for (int frame = 0; frame < 5; frame++)
        {
            Fit(full, safe);
            if (frame < 4) yield return null;
        }
    }

    private void Fit(Rect full, Rect safe)
    {
        if (Transform is not UIRect panel || full.Width <= 0 || full.Height <= 0) return;
        var scaler = SceneObject.GetComponentInParent<UIScaler>();
        var canvas = scaler is not null ? (UIRect)scaler.Transform : panel;
        float cw = canvas.Width, ch = canvas.Height;
        float left = 0, right = 0, bottom = 0, top = 0;
        if (width)
        {
            left = cw * safe.X / full.Width;
            right = cw * (safe.XMax - full.XMax) / full.Width;
        }
        if (height)
        {
            bottom = ch * safe.Y / full.Height;
            top = ch * (safe.YMax - full.YMax) / full.Height;
        }
        panel.OffsetMin = new Vector2(left, bottom);
        panel.OffsetMax = new Vector2(right, top);
    }
}
