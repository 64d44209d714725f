using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Debugger;

/// <summary>
/// The root of the console window: switches between the maximised panel (tab strip and pages) and the
/// minimised one (a floating button and one of several alternative contents, chosen by
/// <see cref="OrvexDebugger.MinimizeType"/>), and shows or hides the tab strip. Its parts are set by the
/// window resource.
/// </summary>
public class OrvexDebuggerWindow : Behaviour
{
    public const float TabWidth = 160f;

    public UIRect? tabs;
    public UIRect? items;
    public UILabel? hideText;
    public SceneObject? minimize;
    public SceneObject? maximize;
    public bool visiable = true;
    public AutoEdge? autoEdge;
    public SceneObject?[] minimizeObjects = [];

    protected override void OnStart()
    {
        if (autoEdge is not null) autoEdge.onClick = OnClickMaximize;
    }

    protected override void OnUpdate() => OrvexDebugger.Instance.Update();

    public void SetTabVisiable(bool visiable)
    {
        if (this.visiable == visiable) return;
        this.visiable = visiable;
        if (tabs is not null) tabs.AnchoredPosition = visiable ? Vector2.Zero : new Vector2(-TabWidth, 0);
        if (items is not null) items.OffsetMin = visiable ? new Vector2(TabWidth, 0) : Vector2.Zero;
        if (hideText is not null) hideText.Text = visiable ? "◁" : "▷";
    }

    public void OnClickShowHide() => SetTabVisiable(!visiable);

    public void OnClickMinimize()
    {
        Activate(minimize, true);
        Activate(maximize, false);
        foreach (var obj in minimizeObjects) Activate(obj, false);
        int index = OrvexDebugger.Instance.MinimizeType;
        if (index >= 0 && index < minimizeObjects.Length) Activate(minimizeObjects[index], true);
    }

    public void OnClickMaximize()
    {
        Activate(minimize, false);
        Activate(maximize, true);
    }

    public void OnClickClose() => OrvexDebugger.Instance.Hide();

    public void SetAutoSafeArea(bool minimizeWidth, bool minimizeHeight, bool maximizeWidth, bool maximizeHeight)
    {
        Fit(minimize, minimizeWidth, minimizeHeight);
        Fit(maximize, maximizeWidth, maximizeHeight);
    }

    private static void Fit(SceneObject? panel, bool width, bool height)
    {
        if (!PlatformObject.Exists(panel) || panel!.GetComponent<AutoSafeArea>() is not { } area) return;
        area.width = width;
        area.height = height;
        area.Calc();
    }

    private static void Activate(SceneObject? obj, bool active)
    {
        if (PlatformObject.Exists(obj)) obj!.SetActive(active);
    }
}
