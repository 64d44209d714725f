using Orvex.Client.Tests.Framework;
using Orvex.Config;
using Platform;
using Platform.Audio;
using TestPeers;

namespace Orvex.Client.Tests.World;

/// <summary>The sound service on the silent backend, 10 frames a second, with its settings in a fresh data folder.</summary>
[Collection("Statics")]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.1f);
    private readonly SilentAudioBackend m_Backend = (SilentAudioBackend)AudioSystem.Backend;
    private readonly AudioClip m_Click = AudioClip.FromBytes("click", SoundFiles.Wav(0.05));
    private readonly AudioClip m_Song = AudioClip.FromBytes("song", SoundFiles.Wav(2.0));
    private readonly SoundManager m_Sound = SoundManager.Instance;

    public SoundManagerTests()
    {
        GameConfig.Reset();
        LocalGlobalConfig.Reset();
        // The game-wide looper and scheduler outlive worlds: nothing a previous test queued may run here.
        NewTimer.LooperManager.Instance.Shutdown();
        NewTimer.TimerManager.Instance.Shutdown();
        m_Sound.Shutdown();
        m_Sound.Initialize();
        m_Backend.Record = true;
    }

    public void Dispose()
    {
        m_Sound.Shutdown();
        LocalGlobalConfig.Reset();
        GameConfig.Reset();
        m_Host.Dispose();
    }

    private string ConfigText => File.ReadAllText(LocalGlobalConfig.ConfigFile);

    private static AudioPlayer Source => SoundManager.DefaultSoundSource!;

    // What a restart of the program sees: the store is read anew from the file.
    private void Restart()
    {
        LocalGlobalConfig.Reset();
        m_Sound.Shutdown();
        m_Sound.Initialize();
    }

    [Fact]
    public void AFreshInstallReadsTheDefaultsAndMakesItsObjects()
    {
        Assert.Equal((0.5f, 0.5f, true, true), (m_Sound.SoundVolume, m_Sound.MusicVolume, m_Sound.SoundEnable, m_Sound.MusicEnable));
        Assert.Equal("", ConfigText);

        var listener = Scenes.Find("__AudioListener")!;
        Assert.Same(SoundManager.DefaultListener, listener);
        Assert.Equal(Scenes.Kept, listener.Scene);
        Assert.NotNull(listener.GetComponent<AudioListener>());
        Assert.Equal("__SoundSource", Source.Name);
        Assert.Same(Source, m_Sound.SoundSource);
        Assert.Equal(Scenes.Kept, Source.SceneObject.Scene);

        // A second start makes nothing new.
        m_Sound.Initialize();
        Assert.Same(listener, SoundManager.DefaultListener);
        Assert.Single(listener.GetComponents(typeof(AudioListener)));
    }

    [Fact]
    public void SettingsPersistAcrossARestart()
    {
        m_Sound.SoundVolume = 0.25f;
        m_Sound.MusicVolume = 1.5f;
        m_Sound.SoundEnable = false;
        m_Sound.MusicEnable = false;
        Assert.Equal("__SoundVolume=0.25\n__MusicVolume=1.5\n__SoundEnable=False\n__MusicEnable=False\n", ConfigText);

        Restart();
        Assert.Equal((0.25f, 1.5f, false, false), (m_Sound.SoundVolume, m_Sound.MusicVolume, m_Sound.SoundEnable, m_Sound.MusicEnable));
    }

    [Fact]
    public void AnUnreadableFileGivesTheDefaultsAndIsKeptAside()
    {
        File.WriteAllText(LocalGlobalConfig.ConfigFile, "__SoundVolume=0.2\nno key here\n__MusicVolume=0.9\n__SoundEnable=maybe\n");
        using var _ = RecordingLogger.Install(out var log);
        Restart();
        // What stood before the bad line still counts; the rest takes the defaults.
        Assert.Equal((0.2f, 0.5f, true, true), (m_Sound.SoundVolume, m_Sound.MusicVolume, m_Sound.SoundEnable, m_Sound.MusicEnable));
        Assert.Single(log.Texts("warn"));
        m_Sound.MusicEnable = true;
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(LocalGlobalConfig.ConfigFile)!, "LocalConfig.ini.*.bad"));
    }

    [Theory]
    [InlineData(0.5f, true, false, true)]
    [InlineData(0f, true, true, false)]
    [InlineData(-1f, true, true, false)]
    [InlineData(0.5f, false, false, false)]
    [InlineData(0.5f, false, true, true)]
    public void ShortSoundsFollowVolumeEnableAndForce(float volume, bool enabled, bool force, bool plays)
    {
        m_Sound.SoundVolume = volume;
        m_Sound.SoundEnable = enabled;
        m_Sound.PlaySound(m_Click, -1f, 1f, force);
        Assert.Equal(plays, Source.IsPlaying);
        m_Sound.PlaySound(null, -1f, 1f, true);
        Assert.Equal(plays ? 1 : 0, Source.OnceCount);
    }

    [Fact]
    public void TheThreeDelayModes()
    {
        m_Sound.SoundVolume = 0.8f;

        // Below 0: at once, within the call, at the volume times the sound volume.
        m_Sound.PlaySound(m_Click, -1f, 0.5f);
        Assert.Equal(new AudioVoiceRecord("click", 0.4f, 0), Assert.Single(m_Backend.Started));

        // 0: at the next looper update, which runs late in the next frame, not within the call.
        m_Backend.Started.Clear();
        m_Sound.PlaySound(m_Click, 0f);
        Assert.Empty(m_Backend.Started);
        m_Host.Step();
        Assert.Equal(new AudioVoiceRecord("click", 0.8f, 1), Assert.Single(m_Backend.Started));

        // Above 0: after that much game time, which stands still while the game is paused. The volume is
        // the one of the moment the sound starts, and the enable flag is not asked again.
        m_Backend.Started.Clear();
        m_Sound.PlaySound(m_Click, 0.5f);
        m_Sound.SoundVolume = 0.2f;
        m_Sound.SoundEnable = false;
        Timing.TimeScale = 0f;
        m_Host.Step(10);
        Assert.Empty(m_Backend.Started);
        Timing.TimeScale = 1f;
        m_Host.Step(4);
        Assert.Empty(m_Backend.Started);
        m_Host.Step(2);
        Assert.Equal(0.2f, Assert.Single(m_Backend.Started).Volume);
    }

    [Fact]
    public void MuteKeepsTheMusicPlayingSilently()
    {
        m_Sound.SetBackgroundMusic(m_Song);
        var channel = m_Sound.GetBackgroundMusic(0)!;
        var music = channel.Music!;
        Assert.Equal("BackgroundMusic - 0", music.Name);
        Assert.Equal(Scenes.Kept, music.SceneObject.Scene);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(AudioRolloff.Linear, music.Rolloff);
        Assert.Equal(0.5f, music.Volume);

        m_Host.Step(5);
        m_Sound.MusicEnable = false;
        Assert.True(music.Mute);
        m_Host.Step(5);
        Assert.True(music.IsPlaying);
        Assert.Equal(1.0f, music.Time, 3);
        Assert.Equal(0f, m_Backend.Voices.Values.Single(v => v.Clip == "song").Volume);

        // Enabled again, it is heard where it stands, and a channel that was stopped starts over.
        m_Sound.MusicEnable = true;
        Assert.False(music.Mute);
        Assert.Equal(1.0f, music.Time, 3);
        music.Stop();
        m_Sound.MusicVolume = 0.4f;
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.Volume);
        Assert.Equal(2, m_Backend.Started.Count(s => s.Clip == "song"));
    }

    [Fact]
    public void ChannelsAreMadeByIndexAndKeepTheirOwnVolume()
    {
        m_Sound.SetBackgroundMusicVolume(1, 2f);
        var channel = m_Sound.GetBackgroundMusic(1)!;
        Assert.Equal(1f, channel.Volume);
        Assert.Null(m_Sound.GetBackgroundMusic(2));

        m_Sound.SetBackgroundMusic(1, m_Song);
        m_Sound.SetBackgroundMusicVolume(1, 0.5f);
        Assert.Equal(0.25f, channel.Music!.Volume);
        m_Sound.SetAllBackgroundMusicVolume(-3f);
        Assert.Equal(0f, channel.Volume);
        Assert.True(channel.Music.Mute);
        Assert.True(channel.Music.IsPlaying);

        // No clip mutes the channel and keeps it.
        m_Sound.SetAllBackgroundMusicVolume(1f);
        m_Sound.SetBackgroundMusic(1, null);
        Assert.Same(channel, m_Sound.GetBackgroundMusic(1));
        Assert.True(channel.Music.Mute);
        Assert.False(channel.Music.IsPlaying);
    }

    [Fact]
    public void ShutdownDeletesTheChannelsOnly()
    {
        m_Sound.SetBackgroundMusic(0, m_Song);
        m_Sound.SetBackgroundMusic(3, m_Song);
        m_Sound.DeleteBackgroundMusic(7);
        m_Sound.DeleteBackgroundMusic(3);
        Assert.Null(m_Sound.GetBackgroundMusic(3));
        m_Sound.Shutdown();
        Assert.Null(m_Sound.GetBackgroundMusic(0));
        m_Host.Step();
        Assert.Null(Scenes.Find("BackgroundMusic - 0"));
        Assert.Null(Scenes.Find("BackgroundMusic - 3"));
        Assert.True(PlatformObject.Exists(SoundManager.DefaultSoundSource));
        Assert.True(PlatformObject.Exists(SoundManager.DefaultListener));
    }

    [Fact]
    public void TheListenerMovesAndComesBack()
    {
        var defaults = SoundManager.DefaultListener!;
        var camera = new SceneObject("camera");
        m_Sound.SetListener(camera);
        m_Host.Step();
        Assert.Null(defaults.GetComponent<AudioListener>());
        Assert.NotNull(camera.GetComponent<AudioListener>());
        Assert.True(AudioSystem.Hears);

        // Back and forth within one frame: the listener taken off at the end of the frame is replaced.
        m_Sound.SetListener(null);
        m_Sound.SetListener(camera);
        m_Sound.SetListener(camera);
        m_Host.Step();
        Assert.Single(camera.GetComponents(typeof(AudioListener)));
        Assert.Null(defaults.GetComponent<AudioListener>());

        // A listener object that goes away: none then means the default object again.
        PlatformObject.DestroyImmediate(camera);
        Assert.False(AudioSystem.Hears);
        m_Sound.SetListener(null);
        m_Sound.SetListener(null);
        m_Host.Step();
        Assert.Single(defaults.GetComponents(typeof(AudioListener)));
        Assert.True(AudioSystem.Hears);
    }
}
