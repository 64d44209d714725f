namespace Platform.Rendering;

/// <summary>
/// A component told when a renderer of its object becomes visible to some camera and when it is seen by
/// none any more (drawn by no camera, or switched off), at the end of the frame in which it changed.
/// </summary>
public interface IVisibilityReceiver
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
