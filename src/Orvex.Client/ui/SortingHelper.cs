using Platform;
using Platform.Rendering;

/// <summary>
/// Switches a sorting group on only while the renderer on its object is visible: a group costs a
/// sorting unit even when nothing of it draws.
/// </summary>
public class SortingHelper : Behaviour, IVisibilityReceiver
{
    public SortingGroup? Group;

    public void Check()
    {
        var renderer = SceneObject.GetComponent<Renderer>();
        if (renderer is null || !PlatformObject.Exists(Group)) return;
        Group!.Enabled = renderer.IsVisible;
    }

    void IVisibilityReceiver.OnBecameVisible()
    {
        if (PlatformObject.Exists(Group)) Group!.Enabled = true;
    }

    void IVisibilityReceiver.OnBecameInvisible()
    {
        if (PlatformObject.Exists(Group)) Group!.Enabled = false;
    }
}
