using Orvex.Config;
using Platform;
using Platform.Audio;

/// <summary>
/// The one sound service: the player's sound and music settings in "LocalConfig.ini", short sounds
/// played once through one shared player (at once, at the next looper update or after a game-time
/// delay), and looping music channels by index. Nothing here reports errors: a missing clip or a
/// silent setting simply plays nothing. Main thread only.
/// </summary>
public sealed class SoundManager : GameLogic.Singleton<SoundManager>
{
    public const string SOUND_VOLUME = "__SoundVolume";
    public const string MUSIC_VOLUME = "__MusicVolume";
    public const string SOUND_ENABLE = "__SoundEnable";
    public const string MUSIC_ENABLE = "__MusicEnable";

    private const float c_DefaultVolume = 0.5f;

    /// <summary>"__AudioListener", kept across scene loads; it carries the listener unless another object does.</summary>
    public static SceneObject? DefaultListener;

    /// <summary>The player on "__SoundSource", kept across scene loads, that plays every short sound.</summary>
    public static AudioPlayer? DefaultSoundSource;

    private bool mSoundEnable = true;
    private float mSoundVolume;
    private bool mMusicEnable = true;
    private float mMusicVolume;
    private readonly Dictionary<int, BackgroundMusic> mBackgroundMusics = [];
    private SceneObject? mListener;
    // A listener taken off an object is destroyed only at the end of the frame; until then it must
    // not count as that object's listener, or handing the listener back in the same frame would lose it.
    private readonly List<AudioListener> mLeavingListeners = [];

    /// <summary>One looping music channel on its own kept object "BackgroundMusic - " + index.</summary>
    public sealed class BackgroundMusic
    {
        public int Index;

        /// <summary>The channel's own factor, 0 to 1, times the music volume.</summary>
        public float Volume = 1f;

        public AudioPlayer? Music;

        public BackgroundMusic(int index)
        {
            Index = index;
            var obj = new SceneObject("BackgroundMusic - " + index);
            Scenes.KeepAcrossLoads(obj);
            Music = obj.AddComponent<AudioPlayer>();
        }

        /// <summary>Plays <paramref name="clip"/> looping; none mutes the channel and keeps it.</summary>
        public void Reset(AudioClip? clip)
        {
            if (!PlatformObject.Exists(Music)) return;
            Music!.Clip = clip;
            if (!PlatformObject.Exists(clip))
            {
                Music.Mute = true;
                return;
            }
            Music.Rolloff = AudioRolloff.Linear;
            Music.Loop = true;
            UpdateVolume();
        }

        public void SetVolume(float volume)
        {
            Volume = Math.Clamp(volume, 0f, 1f);
            UpdateVolume();
        }

        /// <summary>
        /// Applies the music settings: heard, and started when not playing, while they allow it; muted
        /// otherwise, so that a playing channel runs on silently and resumes in place.
        /// </summary>
        public void UpdateVolume()
        {
            if (!PlatformObject.Exists(Music)) return;
            var manager = Instance;
            float effective = manager.mMusicVolume * Volume;
            if (effective > 0f && manager.mMusicEnable)
            {
                Music!.Volume = effective;
                Music.Mute = false;
                if (!Music.IsPlaying) Music.Play();
            }
            else
            {
                Music!.Mute = true;
            }
        }

        /// <summary>Destroys the channel's object (at the end of the frame) and forgets its player.</summary>
        public void Shutdown()
        {
            if (PlatformObject.Exists(Music)) PlatformObject.Destroy(Music!.SceneObject);
            Music = null;
        }
    }

    /// <summary>Reads the settings and makes the listener and the shared player when they are missing.</summary>
    public void Initialize()
    {
        ReadSettings();
        if (!PlatformObject.Exists(DefaultListener))
        {
            DefaultListener = new SceneObject("__AudioListener");
            Scenes.KeepAcrossLoads(DefaultListener);
        }
        if (!PlatformObject.Exists(DefaultSoundSource))
        {
            var source = new SceneObject("__SoundSource");
            Scenes.KeepAcrossLoads(source);
            DefaultSoundSource = source.AddComponent<AudioPlayer>();
        }
        SetListener(DefaultListener);
    }

    /// <summary>Deletes every music channel; the settings, the listener and the shared player stay.</summary>
    public void Shutdown() => DeleteAllBackgroundMusic();

    public bool SoundEnable
    {
        get => mSoundEnable;
        set
        {
            mSoundEnable = value;
            Save(() => LocalGlobalConfig.SetBool(SOUND_ENABLE, value));
        }
    }

    /// <summary>The short sounds' volume factor; stored as given, without clamping.</summary>
    public float SoundVolume
    {
        get => mSoundVolume;
        set
        {
            mSoundVolume = value;
            Save(() => LocalGlobalConfig.SetFloat(SOUND_VOLUME, value));
        }
    }

    public bool MusicEnable
    {
        get => mMusicEnable;
        set
        {
            mMusicEnable = value;
            Save(() => LocalGlobalConfig.SetBool(MUSIC_ENABLE, value));
            UpdateBackgroundVolume();
        }
    }

    /// <summary>The music's volume factor; stored as given, without clamping.</summary>
    public float MusicVolume
    {
        get => mMusicVolume;
        set
        {
            mMusicVolume = value;
            Save(() => LocalGlobalConfig.SetFloat(MUSIC_VOLUME, value));
            UpdateBackgroundVolume();
        }
    }

    public AudioPlayer? SoundSource => DefaultSoundSource;

    /// <summary>Moves the listener to <paramref name="listener"/>, or back to the default object for none.</summary>
    public void SetListener(SceneObject? listener)
    {
        // None (or an object that is gone) means the default object; comparing after that replacement
        // keeps a call for the object that already listens from taking its listener away.
        var target = PlatformObject.Exists(listener) ? listener : DefaultListener;
        if (PlatformObject.Exists(mListener) && mListener == target) return;
        mLeavingListeners.RemoveAll(static l => l.IsDestroyed);
        if (PlatformObject.Exists(mListener) && StayingListener(mListener!) is { } old)
        {
            PlatformObject.Destroy(old);
            mLeavingListeners.Add(old);
        }
        mListener = target;
        if (PlatformObject.Exists(target) && StayingListener(target!) is null) target!.AddComponent<AudioListener>();
    }

    private AudioListener? StayingListener(SceneObject obj)
    {
        foreach (var component in obj.GetComponents(typeof(AudioListener)))
            if (!mLeavingListeners.Contains((AudioListener)component)) return (AudioListener)component;
        return null;
    }

    public void PlaySound(AudioClip? clip) => PlaySound(clip, -1f, 1f, false);

    public void PlaySound(AudioClip? clip, float delay) => PlaySound(clip, delay, 1f, false);

    public void PlaySound(AudioClip? clip, float delay, float volume) => PlaySound(clip, delay, volume, false);

    /// <summary>
    /// Plays <paramref name="clip"/> once on the shared player: at once for a delay below 0, at the next
    /// looper update for 0, after that many seconds of game time above 0. Nothing plays when the sound
    /// volume is 0 or less, without a clip, or with sounds off unless <paramref name="force"/> is set.
    /// A deferred sound takes the sound volume of the moment it starts and is not checked again.
    /// </summary>
    public void PlaySound(AudioClip? clip, float delay, float volume, bool force)
    {
        if (mSoundVolume <= 0f || !PlatformObject.Exists(clip) || (!mSoundEnable && !force)) return;
        if (delay < 0f)
            PlayNow(clip!, volume);
        else if (delay == 0f)
            Orvex.NewTimer.LooperManager.Instance.Run(_ => PlayNow(clip!, volume), 0, null);
        else if (delay > 0f)
            Orvex.NewTimer.TimerManager.Instance.AddGameTimer(delay, (_, _) => PlayNow(clip!, volume));
    }

    private void PlayNow(AudioClip clip, float volume)
    {
        if (PlatformObject.Exists(DefaultSoundSource)) DefaultSoundSource!.PlayOnce(clip, volume * mSoundVolume);
    }

    public void SetBackgroundMusic(AudioClip? clip) => SetBackgroundMusic(0, clip);

    public void SetBackgroundMusic(int index, AudioClip? clip) => Channel(index).Reset(clip);

    public void SetBackgroundMusicVolume(int index, float volume) => Channel(index).SetVolume(volume);

    public BackgroundMusic? GetBackgroundMusic(int index) => mBackgroundMusics.GetValueOrDefault(index);

    public void SetAllBackgroundMusicVolume(float volume)
    {
        foreach (var music in mBackgroundMusics.Values) music.SetVolume(volume);
    }

    public void DeleteBackgroundMusic(int index)
    {
        if (mBackgroundMusics.Remove(index, out var music)) music.Shutdown();
    }

    public void DeleteAllBackgroundMusic()
    {
        foreach (var music in mBackgroundMusics.Values) music.Shutdown();
        mBackgroundMusics.Clear();
    }

    public void UpdateBackgroundVolume()
    {
        foreach (var music in mBackgroundMusics.Values) music.UpdateVolume();
    }

    private BackgroundMusic Channel(int index)
    {
        if (!mBackgroundMusics.TryGetValue(index, out var music))
        {
            music = new BackgroundMusic(index);
            mBackgroundMusics[index] = music;
        }
        return music;
    }

    private void ReadSettings()
    {
        try
        {
            // Opening the store first: a damaged file fails here once, and what it held before the bad
            // line is read below, the rest taking the defaults.
            _ = LocalGlobalConfig.Config;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            logger.warn("声音设置读取失败, 使用默认值: " + e.Message);
        }
        mSoundVolume = LocalGlobalConfig.GetFloat(SOUND_VOLUME, c_DefaultVolume);
        mMusicVolume = LocalGlobalConfig.GetFloat(MUSIC_VOLUME, c_DefaultVolume);
        mSoundEnable = LocalGlobalConfig.GetBool(SOUND_ENABLE, true);
        mMusicEnable = LocalGlobalConfig.GetBool(MUSIC_ENABLE, true);
    }

    // A setting that cannot be written (a full or read-only disk) still holds for this run.
    private static void Save(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.error("声音设置保存失败: " + e.Message);
        }
    }
}
