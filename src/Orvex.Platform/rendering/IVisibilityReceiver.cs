namespace Platform.Rendering;

/// <summary>
/// A behaviour told when a renderer on its own object comes into the view of some camera, and when it
/// has left every camera's view (or stopped drawing). Reported once per change, after the frame drew.
/// </summary>
public interface IVisibilityReceiver
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
