using Platform;
using Platform.Rendering;

namespace GameLogic.Utility;

/// <summary>Tells its callbacks when the object's renderer comes into some camera's view (true) and when it has left every view (false).</summary>
public sealed class ScreenVisibleNotifier : Behaviour, IVisibilityReceiver
{
    public Action<bool>? OnVisibleChanged;

    public void OnBecameVisible() => OnVisibleChanged?.Invoke(true);

    public void OnBecameInvisible() => OnVisibleChanged?.Invoke(false);
}
