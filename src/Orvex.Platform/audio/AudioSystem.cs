namespace Platform.Audio;

/// <summary>
/// The players of the world and the backend they sound through. Early in every frame, right after the
/// frame's timing, each live player's clocks advance by the unscaled frame time (sound does not follow
/// the game's time scale): loops wrap, and clips that reached their end stop. A host sets the backend
/// after starting its world; a new world starts with the silent one.
/// </summary>
public static class AudioSystem
{
    private static IAudioBackend s_Backend = new SilentAudioBackend();
    private static AudioPlayer?[] s_Players = new AudioPlayer?[64];
    private static int s_PlayerCount;
    private static int s_Listeners;

    /// <summary>Where sound is heard. Voices running on the previous backend are stopped; their clocks run on.</summary>
    public static IAudioBackend Backend
    {
        get => s_Backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, s_Backend)) return;
            for (int i = 0; i < s_PlayerCount; i++) s_Players[i]!.DropVoices();
            s_Backend = value;
        }
    }

    /// <summary>Live players (enabled, on active objects), playing or not.</summary>
    public static int PlayerCount => s_PlayerCount;

    /// <summary>Whether a live listener hears the players.</summary>
    public static bool Hears => s_Listeners > 0;

    internal static void Reset()
    {
        Array.Clear(s_Players);
        s_PlayerCount = 0;
        s_Listeners = 0;
        s_Backend = new SilentAudioBackend();
    }

    internal static void Update()
    {
        float delta = Timing.UnscaledDeltaTime;
        if (!(delta > 0f)) return;
        // Advancing starts and stops voices only; no player joins or leaves during the walk.
        for (int i = 0; i < s_PlayerCount; i++) s_Players[i]!.Advance(delta);
    }

    internal static void AddPlayer(AudioPlayer player)
    {
        if (player.m_Slot >= 0) return;
        if (s_PlayerCount == s_Players.Length) Array.Resize(ref s_Players, s_Players.Length * 2);
        player.m_Slot = s_PlayerCount;
        s_Players[s_PlayerCount++] = player;
    }

    internal static void RemovePlayer(AudioPlayer player)
    {
        int slot = player.m_Slot;
        if (slot < 0) return;
        var last = s_Players[--s_PlayerCount]!;
        s_Players[slot] = last;
        last.m_Slot = slot;
        s_Players[s_PlayerCount] = null;
        player.m_Slot = -1;
    }

    internal static void ListenerChanged(bool live)
    {
        bool heard = Hears;
        s_Listeners = Math.Max(0, s_Listeners + (live ? 1 : -1));
        if (heard == Hears) return;
        for (int i = 0; i < s_PlayerCount; i++) s_Players[i]!.ApplyVolume();
    }

    /// <summary>Stops every voice of a clip that is going away.</summary>
    internal static void StopClip(AudioClip clip)
    {
        for (int i = 0; i < s_PlayerCount; i++) s_Players[i]!.StopClip(clip);
    }
}
