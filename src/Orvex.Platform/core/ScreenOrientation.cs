namespace Platform;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    /// <summary>A setting, never an actual orientation: the screen always reports one of the four others.</summary>
    AutoRotation,
}
