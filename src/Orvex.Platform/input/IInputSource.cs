namespace Platform;

/// <summary>Where input comes from: the window, or a test. Called once per frame to describe the current state.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
