/*
 * Drives AudioPlayer frame by frame and compares its clock with the voices the silent backend
 * holds. The host is stepped by hand at 0.01 seconds a frame, so the 0.05-second clip lasts 5
 * frames and the 1-second clip 100. VoiceCount and Voices show what sounds now, while Started
 * keeps a record of each voice begun. Players, the backend and the listener meet in the static
 * AudioSystem, so the host has to be created first and disposed after each test.
 */
using Platform;
using Platform.Audio;
using TestPeers;

namespace Orvex.Platform.Tests.Audio;

/// <summary>Players on the silent backend, 100 frames a second: clocks, loops, ends, volumes and voices.</summary>
public sealed class AudioPlayerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.01f);
    /// <summary>
    /// Field initializers run in order, so the host above exists before its backend is taken from
    /// AudioSystem; the cast fails if that backend is of another type.
    /// </summary>
    private readonly SilentAudioBackend m_Backend = (SilentAudioBackend)AudioSystem.Backend;
    private readonly AudioClip m_Short = AudioClip.FromBytes("short", SoundFiles.Wav(0.05));
    private readonly AudioClip m_Long = AudioClip.FromBytes("long", SoundFiles.Wav(1.0));

    /// <summary>
    /// Recording is switched on before anything plays, so Started is complete. The listener is
    /// needed because without one voices have volume 0, as WithoutAListenerEveryPlayerRunsSilently
    /// shows.
    /// </summary>
    public AudioPlayerTests()
    {
        m_Backend.Record = true;
        new SceneObject("ears").AddComponent<AudioListener>();
    }

    public void Dispose() => m_Host.Dispose();

    private static AudioPlayer NewPlayer(AudioClip? clip = null)
    {
        var player = new SceneObject("player").AddComponent<AudioPlayer>();
        player.Clip = clip;
        return player;
    }

    /// <summary>
    /// Also asserts that exactly one voice exists, so it can't be used while short sounds play on
    /// top.
    /// </summary>
    private float OnlyVoiceVolume() => Assert.Single(m_Backend.Voices).Value.Volume;

    [Fact]
    public void AClipPlaysToItsEndOnUnscaledTime()
    {
        var player = NewPlayer(m_Short);
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, player.Time);
        // Sound does not follow the game's time scale.
        Timing.TimeScale = 0f;
        m_Host.Step(3);
        Assert.Equal(0.03f, player.Time, 4);
        // The fourth frame brings the clock to 0.04, still inside the clip; the fifth reaches
        // 0.05, which ends it, frees the voice and sets the time back to 0.
        m_Host.Step(1);
        Assert.True(player.IsPlaying);
        m_Host.Step(1);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.Time);
        Assert.Equal(0, m_Backend.VoiceCount);
        Assert.Equal([new AudioVoiceRecord("short", 1f, 0)], m_Backend.Started);
    }

    [Fact]
    public void ALoopWrapsAndStartsItsVoiceOver()
    {
        var player = NewPlayer(m_Short);
        player.Loop = true;
        player.Play();
        m_Host.Step(12);
        Assert.True(player.IsPlaying);
        // Twelve frames are 0.12 seconds: two whole passes of 0.05 and 0.02 into the third, hence
        // the voice starts at frames 0, 5 and 10.
        Assert.Equal(0.02f, player.Time, 4);
        Assert.Equal([0, 5, 10], m_Backend.Started.Select(s => s.Frame));
        Assert.Equal(1, m_Backend.VoiceCount);

        // A frame longer than the clip still leaves the clock inside it.
        m_Host.FrameTime = 0.13f;
        m_Host.Step();
        // The clock goes from 0.02 to 0.15, exactly three passes, so rounding may leave it near
        // either end and both ends are accepted.
        Assert.InRange(player.Time, 0f, m_Short.Length);

        player.Loop = false;
        m_Host.FrameTime = 0.01f;
        // Five frames cover a whole clip, so the end is reached wherever the clock stood when
        // looping was turned off.
        m_Host.Step(5);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void MuteSilencesWithoutStopping()
    {
        var player = NewPlayer(m_Long);
        player.Volume = 0.8f;
        player.Play();
        player.Mute = true;
        Assert.Equal(0f, OnlyVoiceVolume());
        m_Host.Step(50);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, player.Time, 3);
        player.Mute = false;
        Assert.Equal(0.8f, OnlyVoiceVolume());
        // One start in all: muting changes the volume of the running voice and doesn't replace it.
        Assert.Single(m_Backend.Started);
    }

    [Fact]
    public void PauseHoldsTheClockAndPlayStartsOver()
    {
        var player = NewPlayer(m_Long);
        player.Play();
        m_Host.Step(10);
        player.Pause();
        m_Host.Step(10);
        Assert.False(player.IsPlaying);
        // A paused player reports that it isn't playing but keeps its voice, so Resume can go on
        // from 0.1.
        Assert.True(Assert.Single(m_Backend.Voices).Value.Paused);
        Assert.Equal(0.1f, player.Time, 4);
        player.Resume();
        m_Host.Step(10);
        Assert.Equal(0.2f, player.Time, 4);

        // Play on a running player starts again from 0 and replaces the voice instead of adding a
        // second.
        player.Play();
        Assert.Equal(0f, player.Time);
        Assert.Equal(1, m_Backend.VoiceCount);
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, m_Backend.VoiceCount);
    }

    [Fact]
    public void ShortSoundsPlayOnTopAtAScaledVolume()
    {
        var player = NewPlayer(m_Long);
        player.Volume = 0.5f;
        player.Play();
        player.PlayOnce(m_Short, 0.5f);
        player.PlayOnce(m_Short, 4f);
        Assert.Equal(2, player.OnceCount);
        // The volumes are the player's 0.5 for the clip, 0.5 * 0.5 = 0.25, and 0.5 * 4 = 2 limited
        // to 1. The limit applies to the product: limiting the scale first would give 0.5.
        Assert.Equal([1f / 2, 1f / 4, 1f], m_Backend.Started.Select(s => s.Volume));

        // Six frames outlast the 0.05-second sounds but not the long clip, whose voice remains.
        m_Host.Step(6);
        Assert.Equal(0, player.OnceCount);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, m_Backend.VoiceCount);

        // Beyond the limit, the oldest short sound gives way.
        for (int i = 0; i <= AudioPlayer.MaxOnceVoices; i++) player.PlayOnce(m_Short);
        // The loop starts one sound more than the limit. The extra voice counted below is the long
        // clip's own, which isn't given up for short sounds.
        Assert.Equal(AudioPlayer.MaxOnceVoices, player.OnceCount);
        Assert.Equal(AudioPlayer.MaxOnceVoices + 1, m_Backend.VoiceCount);

        player.Stop();
        Assert.Equal(0, m_Backend.VoiceCount);
    }

    [Fact]
    public void APlayerThatIsNotLiveNeitherPlaysNorKeepsPlaying()
    {
        var player = NewPlayer(m_Long);
        player.Play();
        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, m_Backend.VoiceCount);

        // On an inactive object both calls are ignored, and the player isn't counted by
        // AudioSystem.
        player.Play();
        player.PlayOnce(m_Short);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, AudioSystem.PlayerCount);

        player.SceneObject.SetActive(true);
        player.Play();
        PlatformObject.DestroyImmediate(player.SceneObject);
        Assert.Equal(0, m_Backend.VoiceCount);
        Assert.Equal(0, AudioSystem.PlayerCount);
    }

    [Fact]
    public void WithoutAListenerEveryPlayerRunsSilently()
    {
        var player = NewPlayer(m_Long);
        player.Play();
        var ears = Scenes.Find("ears")!;
        PlatformObject.DestroyImmediate(ears);
        Assert.False(AudioSystem.Hears);
        Assert.Equal(0f, OnlyVoiceVolume());
        m_Host.Step(5);
        Assert.True(player.IsPlaying);
        new SceneObject("new ears").AddComponent<AudioListener>();
        // The new listener restores the volume of the voice already running, without another Play
        // or a frame step.
        Assert.Equal(1f, OnlyVoiceVolume());
    }

    [Fact]
    public void ChangingOrDestroyingTheClipStopsIt()
    {
        var player = NewPlayer(m_Long);
        player.Play();
        // Assigning the same clip changes nothing; only a different one stops playback.
        player.Clip = m_Long;
        Assert.True(player.IsPlaying);
        player.Clip = m_Short;
        Assert.False(player.IsPlaying);

        player.Play();
        player.PlayOnce(m_Long);
        // Here m_Short is the player's clip and m_Long the sound on top. Losing the clip leaves
        // the other sounding, which is enough for IsPlaying; destroying m_Long then ends
        // everything.
        PlatformObject.DestroyImmediate(m_Short);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, player.OnceCount);
        PlatformObject.DestroyImmediate(m_Long);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, m_Backend.VoiceCount);
        player.Play();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void ACopyStartsSilentAndANewBackendTakesOver()
    {
        var player = NewPlayer(m_Long);
        player.Loop = true;
        player.Play();
        // The copy takes over the clip and the loop setting but not the playing state, and it is
        // counted as a player even while silent.
        var copy = PlatformObject.Instantiate(player.SceneObject).GetComponent<AudioPlayer>()!;
        Assert.False(copy.IsPlaying);
        Assert.Same(m_Long, copy.Clip);
        Assert.True(copy.Loop);
        Assert.Equal(2, AudioSystem.PlayerCount);

        var next = new SilentAudioBackend { Record = true };
        AudioSystem.Backend = next;
        Assert.Equal(0, m_Backend.VoiceCount);
        // The clock runs on; the loop's next start sounds on the new backend.
        m_Host.Step(100);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, next.VoiceCount);
        // A single start shows that changing the backend doesn't itself begin a voice; the loop's
        // wrap after 100 frames does.
        Assert.Equal("long", Assert.Single(next.Started).Clip);
    }

    [Fact]
    public void AZeroLengthClipEndsAtOnce()
    {
        var empty = AudioClip.FromBytes("empty", SoundFiles.Wav(0));
        var player = NewPlayer(empty);
        // Looping is on because a clip without length can never advance a pass; it has to end
        // instead of wrapping forever.
        player.Loop = true;
        player.Play();
        m_Host.Step();
        Assert.False(player.IsPlaying);
    }
}
