using Platform;
using Platform.Audio;
using Platform.Rendering;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// Runs the layer in a native window: the calling thread becomes the main thread, frames follow the
/// display at up to 60 per second, input comes from the window, frames are drawn through the Raylib
/// backend and sound plays on the default audio device when one opens. Closing the window asks the
/// application to quit.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibBackend m_Backend;
    private readonly RaylibAudioBackend? m_Audio;
    private bool m_Open;
    private int m_Width, m_Height;

    /// <summary>Why no window can be opened here, or null when a display is available.</summary>
    public static string? MissingDisplay()
    {
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (OperatingSystem.IsLinux() && !x11 && !wayland)
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run, or use --headless)";
        return null;
    }

    /// <exception cref="InvalidOperationException">No display, or the window could not be created.</exception>
    /// <param name="paced">Wait for the display (vertical sync, at most 60 frames a second); off for benchmarks.</param>
    public WindowHost(int width, int height, string title, string dataPath, string? launchUrl, bool paced = true)
    {
        // The window library crashes outright without a display, so this is checked first.
        var missing = MissingDisplay();
        if (missing is not null) throw new InvalidOperationException(missing);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: sprites and text are already smooth, and it is costly on software GL.
        if (paced) Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be created (is the display reachable and OpenGL available?)");
        m_Open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the phone's back key, not "close"
        Raylib.SetTargetFPS(paced ? 60 : 0);

        HostWorld.Start(dataPath, launchUrl);
        m_Backend = new RaylibBackend(new RaylibFont(RaylibFont.LoadSystemFace(), RaylibFont.LoadThaiFace()));
        if (!m_Backend.Font.HasTrueType) PlatformLog.Warning("CJK font fonts-wqy-microhei not found; Chinese text will not show.");
        if (!m_Backend.Font.HasThai) PlatformLog.Warning("Thai font fonts-tlwg-loma-ttf not found; Thai text will not show.");
        RenderPipeline.Backend = m_Backend;
        InputState.Source = new RaylibInput();
        Clipboard.Backend = new RaylibClipboard();
        // Without a sound device (a build machine, a muted desktop) the world keeps its silent backend.
        m_Audio = RaylibAudioBackend.TryOpen();
        if (m_Audio is not null) AudioSystem.Backend = m_Audio;
        UpdateScreen(force: true);
    }

    private void UpdateScreen(bool force)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!force && w == m_Width && h == m_Height) return;
        m_Width = w;
        m_Height = h;
        Screen.SetProfile(ScreenProfile.Of(w, h, 160f));
    }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        UpdateScreen(force: false);
        App.SetFocused(Raylib.IsWindowFocused());
        App.SetPaused(Raylib.IsWindowMinimized());
        if (Raylib.WindowShouldClose()) App.Quit();
        FrameLoop.RunFrame(Raylib.GetFrameTime());
    }

    /// <summary>Runs frames until the application quits, or <paramref name="frames"/> frames when given.</summary>
    public void Run(int? frames = null)
    {
        for (int n = 0; !App.IsQuitRequested && (frames is null || n < frames); n++) Frame();
    }

    /// <summary>
    /// Compiles now every program of the backend's own shaders (the skies, the post effects) in every
    /// keyword variant, so no later frame waits for one; the names of those that failed.
    /// </summary>
    public IReadOnlyList<string> PrepareShaders() => m_Backend.Programs.CompileAll();

    /// <summary>Runs one more frame and saves it as a PNG.</summary>
    public void Screenshot(string path)
    {
        m_Backend.SaveScreenshot(path);
        Frame();
    }

    public void Dispose()
    {
        if (!m_Open) return;
        HostWorld.End();
        RenderPipeline.Backend = null;
        InputState.Source = null;
        Clipboard.Backend = null!;
        AudioSystem.Backend = new SilentAudioBackend();
        m_Audio?.Dispose();
        m_Backend.Dispose();
        Raylib.CloseWindow();
        m_Open = false;
    }
}
