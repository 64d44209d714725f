/*
 * Packs the repository's content, loads each scene listed in SkyScenes.Skies in one window and
 * takes a screenshot of each. A log handler gathers messages while the scenes run, and the
 * pictures are judged after the window has closed. A sky passes if nothing but information was
 * logged and enough of its pixels are lit.
 */
using Orvex.Packer;
using Platform;
using Platform.Rendering;

namespace Orvex.Desktop.Tests;

/// <summary>The night skies of the sample content, packed and shown as the program shows them.</summary>
public sealed class SampleSkyWindowTests : WindowTestFolder
{
    /// <summary>
    /// Walks up from the test binaries to the first folder holding the solution file, and throws if
    /// it reaches the root without finding one.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orvex.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void EverySkyOfTheSampleContentDraws()
    {
        AssertDisplay();
        var packed = Path.Combine(m_Folder, "content");
        ContentPacker.Pack(Path.Combine(Repository(), "content"), packed);
        var warnings = new List<string>();
        void OnLog(string message, string stack, LogKind kind)
        {
            if (kind != LogKind.Info) warnings.Add(message);
        }
        var shots = new List<(string Scene, string Path)>();
        using (var host = new WindowHost(720, 1280, "skies", Path.Combine(m_Folder, "data"), null))
        {
            App.LogMessageReceived += OnLog;
            LaunchScene.Register();
            SkyScenes.Register(packed);
            foreach (var (scene, _, _) in SkyScenes.Skies)
            {
                Scenes.Load(scene);
                host.Run(8);
                var shot = Path.Combine(m_Folder, scene.Replace(' ', '-').ToLowerInvariant() + ".png");
                host.Screenshot(shot);
                shots.Add((scene, shot));
            }
            Assert.Equal(LaunchScene.Name, SkyScenes.Next(SkyScenes.Skies[^1].Scene));
            // The event is static, so the handler is taken off before the window closes and does
            // not hear later tests.
            App.LogMessageReceived -= OnLog;
        }
        Assert.Empty(warnings);
        foreach (var (scene, path) in shots)
        {
            KeepForViewing(path);
            var image = Texture2D.FromPng(File.ReadAllBytes(path));
            int lit = 0;
            // Every second pixel each way gives 360 x 640 = 230,400 samples; 500 lit ones are
            // about 0.2 percent.
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                    if (image.GetPixel(x, y) is { R: > 0.3f } or { G: > 0.3f } or { B: > 0.3f }) lit++;
            Assert.True(lit > 500, $"{scene}: only {lit} lit pixels");
        }
    }

}
