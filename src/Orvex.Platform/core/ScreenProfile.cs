namespace Platform;

/// <summary>The screen a host presents: size in pixels, safe area (bottom-left origin), density and orientation.</summary>
public readonly record struct ScreenProfile(int Width, int Height, Rect SafeArea, float Dpi, ScreenOrientation Orientation)
{
    /// <summary>A portrait phone of 720 x 1280 with the whole screen safe.</summary>
    public static readonly ScreenProfile Phone = Of(720, 1280);

    /// <summary>A screen of the given size, fully safe, oriented by its shape.</summary>
    public static ScreenProfile Of(int width, int height, float dpi = 320f) =>
        new(width, height, new Rect(0, 0, width, height), dpi, width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    /// <summary>A portrait phone with a notch: <paramref name="top"/> and <paramref name="bottom"/> pixels are unsafe.</summary>
    public static ScreenProfile Notched(int width, int height, int top, int bottom, float dpi = 320f) =>
        new(width, height, new Rect(0, bottom, width, height - top - bottom), dpi, ScreenOrientation.Portrait);
}
