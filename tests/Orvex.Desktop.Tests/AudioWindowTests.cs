/*
 * Tests the window's sound in two halves. The first decodes the sample files in memory and
 * compares the result with what AudioClipInfo reads from the same bytes. The second opens a
 * window, plays both files through one AudioPlayer and looks at its state after five frames, so
 * only that half needs a display. Both take their samples from the sounds folder beside the test
 * binaries.
 */
using Platform;
using Platform.Audio;
using Raylib_cs;

namespace Orvex.Desktop.Tests;

/// <summary>The window's sound: the device when one opens, else the silent backend; the sample sounds play either way.</summary>
public sealed class AudioWindowTests : WindowTestFolder
{
    private static byte[] SampleBytes(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "sounds", file));

    [Theory]
    [InlineData("click.wav", ".wav")]
    [InlineData("music.ogg", ".ogg")]
    public void TheDevicesDecodersAgreeWithTheHeaders(string file, string type)
    {
        // Decoding needs no device: this holds on build machines too.
        var bytes = SampleBytes(file);
        var info = AudioClipInfo.Read(bytes);
        var wave = Raylib.LoadWaveFromMemory(type, bytes);
        // The wave holds native memory that the garbage collector does not manage, so it is
        // unloaded even when an assertion throws.
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal((info.Samples, info.Channels, info.Frequency), ((long)wave.SampleCount, (int)wave.Channels, (int)wave.SampleRate));
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void TheSampleSoundsPlayOnWhateverDeviceOpened()
    {
        AssertDisplay();
        using var host = new WindowHost(200, 200, "audio", Path.Combine(m_Folder, "data"), null, paced: false);
        var backend = AudioSystem.Backend;
        // Where no device can be there, the device is not even tried.
        if (RaylibAudioBackend.MissingDevice() is not null) Assert.IsType<SilentAudioBackend>(backend);

        var click = AudioClip.FromBytes("click", SampleBytes("click.wav"));
        var music = AudioClip.FromBytes("music", SampleBytes("music.ogg"));
        if (backend is RaylibAudioBackend)
        {
            Assert.True(backend.LoadClip(click) > 0);
            Assert.True(backend.LoadClip(music) > 0);
        }

        new SceneObject("ears").AddComponent<AudioListener>();
        var player = new SceneObject("music").AddComponent<AudioPlayer>();
        player.Clip = music;
        player.Loop = true;
        player.Play();
        player.PlayOnce(click, 0.5f);
        host.Run(5);
        Assert.True(player.IsPlaying);
        // The lower bound shows that playback moved off zero within the five frames. Loop keeps
        // the player going should the clip end by then, so IsPlaying does not depend on the clip's
        // length.
        Assert.InRange(player.Time, 0.0001f, 4f);
    }
}
