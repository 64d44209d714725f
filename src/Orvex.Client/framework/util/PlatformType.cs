/// <summary>The platforms the client knows; the numbers are fixed (no member has 6).</summary>
public enum PlatformType
{
    None = 0,
    Android = 1,
    IOS = 2,
    WebGL = 3,
    WSA = 4,
    UWP = 4,
    StandaloneWindows = 5,
    StandaloneOSXUniversal = 7,
    StandaloneLinuxUniversal = 8,
}
