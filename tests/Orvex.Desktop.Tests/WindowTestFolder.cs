using Platform;

namespace Orvex.Desktop.Tests;

/// <summary>Gives each window test a fresh folder under the temp folder, removed after the test.</summary>
public abstract class WindowTestFolder : IDisposable
{
    private static readonly string s_Base = Path.Combine(Path.GetTempPath(), "orvex-window-tests");

    protected readonly string m_Folder = Path.Combine(s_Base, Guid.NewGuid().ToString("N"));

    protected WindowTestFolder() => Directory.CreateDirectory(m_Folder);

    public void Dispose() => SafeDelete.Folder(m_Folder, s_Base);

    /// <summary>Copies a screenshot into the folder ORVEX_SCREENSHOTS names, when it names one, for a person to look at.</summary>
    protected static void KeepForViewing(string shot)
    {
        var keep = Environment.GetEnvironmentVariable("ORVEX_SCREENSHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
    }

    // A window test fails without a display: skipping would hide that the window never opened.
    protected static void AssertDisplay() =>
        Assert.True(WindowHost.MissingDisplay() is null, "no display: run the window tests under xvfb-run");
}
