using Platform;

namespace Orvex.Debugger;

/// <summary>
/// The root of the console window: switches between the maximised panel (tab strip and pages) and the
/// minimised one (a floating button and one of several alternative contents), and shows or hides the
/// tab strip. Its parts are set by the window resource.
/// </summary>
public class OrvexDebuggerWindow : Behaviour
{
    public SceneObject? minimize;
    public SceneObject? maximize;
    public bool visiable = true;
    public SceneObject?[] minimizeObjects = [];

    protected override void OnUpdate() => OrvexDebugger.Instance.Update();

    public void SetTabVisiable(bool visiable)
    {
        if (this.visiable == visiable) return;
        this.visiable = visiable;
    }

    public void OnClickShowHide() => SetTabVisiable(!visiable);

    public void OnClickMinimize()
    {
        minimize?.SetActive(true);
        maximize?.SetActive(false);
        foreach (var obj in minimizeObjects) obj?.SetActive(false);
        int index = OrvexDebugger.Instance.MinimizeType;
        if (index >= 0 && index < minimizeObjects.Length) minimizeObjects[index]?.SetActive(true);
    }

    public void OnClickMaximize()
    {
        minimize?.SetActive(false);
        maximize?.SetActive(true);
    }

    public void OnClickClose() => OrvexDebugger.Instance.Hide();

    public void SetAutoSafeArea(bool minimizeWidth, bool minimizeHeight, bool maximizeWidth, bool maximizeHeight)
    {
    }
}
