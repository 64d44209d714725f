namespace Platform.UI;

public enum UICanvasMode
{
    /// <summary>Drawn over every camera in screen pixels.</summary>
    Overlay,
    /// <summary>Placed in front of a camera at <see cref="UICanvas.PlaneDistance"/> and drawn right after it; overlay without a live camera.</summary>
    Camera,
}
