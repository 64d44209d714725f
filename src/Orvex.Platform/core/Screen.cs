namespace Platform;

/// <summary>
/// The screen: size in pixels, orientation, safe area and density. Screen coordinates have their
/// origin at the bottom left with y up. Hosts set the profile; tests set a phone profile.
/// </summary>
public static class Screen
{
    private static ScreenProfile s_Profile = ScreenProfile.Phone;

    public static int Width => s_Profile.Width;

    public static int Height => s_Profile.Height;

    public static float Dpi => s_Profile.Dpi;

    /// <summary>The actual orientation (never <see cref="ScreenOrientation.AutoRotation"/>).</summary>
    public static ScreenOrientation Orientation => s_Profile.Orientation;

    public static Rect SafeArea => s_Profile.SafeArea;

    public static ScreenProfile Profile => s_Profile;

    /// <summary>The orientation setting the game asked for; the host decides what it can honour.</summary>
    public static ScreenOrientation RequestedOrientation { get; set; } = ScreenOrientation.AutoRotation;

    /// <summary>Under automatic rotation, whether each landscape side may be taken.</summary>
    public static bool AutorotateToLandscapeLeft { get; set; } = true;

    public static bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Seconds of inactivity before the screen dims; -1 never.</summary>
    public static int SleepTimeout { get; set; } = -1;

    public static void SetProfile(ScreenProfile profile)
    {
        if (profile.Width <= 0 || profile.Height <= 0) throw new ArgumentOutOfRangeException(nameof(profile), "A screen has a positive size.");
        if (profile.Orientation == ScreenOrientation.AutoRotation) profile = profile with { Orientation = profile.Width > profile.Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait };
        s_Profile = profile;
    }

    internal static void Reset()
    {
        s_Profile = ScreenProfile.Phone;
        RequestedOrientation = ScreenOrientation.AutoRotation;
        AutorotateToLandscapeLeft = AutorotateToLandscapeRight = true;
        SleepTimeout = -1;
    }
}
