namespace Platform.Skeletal;

/// <summary>
/// Tracks of animations for a skeleton. Each track plays one entry at a time, blending it in over the
/// entry it replaced for the mix duration, and starts queued entries when their delay has passed; higher
/// tracks pose over lower ones. Events fire as an entry's time passes them (once per loop), with the
/// entry's start, end and completion. <see cref="Update"/> advances the times, <see cref="Apply"/> poses
/// a skeleton from the set-up pose; neither allocates.
/// </summary>
public sealed class SkeletonPlayback
{
    // A step longer than this many loops reports completion for this many only.
    private const int c_MaxCompletions = 4;

    private SkeletonTrack?[] m_Tracks = new SkeletonTrack?[4];

    public SkeletonPlayback(SkeletonData data, SkeletonMixTable? mixes = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Mixes = mixes ?? new SkeletonMixTable();
    }

    public SkeletonData Data { get; }

    public SkeletonMixTable Mixes { get; }

    /// <summary>Multiplies the time of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised for every entry, after the entry's own callback.</summary>
    public Action<SkeletonTrack>? Start { get; set; }

    public Action<SkeletonTrack>? End { get; set; }

    public Action<SkeletonTrack>? Complete { get; set; }

    public Action<SkeletonTrack, SkeletonEvent>? Event { get; set; }

    /// <summary>One past the highest track index that has or had an entry.</summary>
    public int TrackCount => m_Tracks.Length;

    public SkeletonTrack? GetCurrent(int track) => (uint)track < (uint)m_Tracks.Length ? m_Tracks[track] : null;

    /// <summary>Plays the named animation on a track now, blending from what it played; null (logged) when there is no such animation.</summary>
    public SkeletonTrack? SetAnimation(int track, string name, bool loop)
    {
        var clip = Data.FindClip(name);
        if (clip is null)
        {
            PlatformLog.Warning($"The skeleton \"{Data.Name}\" has no animation \"{name}\".");
            return null;
        }
        return SetAnimation(track, clip, loop);
    }

    public SkeletonTrack SetAnimation(int track, SkeletonClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Begin(track, new SkeletonTrack(track, clip, loop), -1f);
    }

    /// <summary>Blends the track back to the set-up pose over <paramref name="mixDuration"/> seconds.</summary>
    public SkeletonTrack SetEmptyAnimation(int track, float mixDuration) =>
        Begin(track, new SkeletonTrack(track, null, false), Math.Max(0f, mixDuration));

    /// <summary>
    /// Queues the named animation after the track's last entry: <paramref name="delay"/> seconds after
    /// that entry starts, or, for 0 or less, when that entry's first play ends (plus the delay, so a
    /// negative one overlaps the two for the blend). On an empty track it starts at once.
    /// </summary>
    public SkeletonTrack? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var clip = Data.FindClip(name);
        if (clip is null)
        {
            PlatformLog.Warning($"The skeleton \"{Data.Name}\" has no animation \"{name}\".");
            return null;
        }
        return Queue(track, new SkeletonTrack(track, clip, loop), delay, -1f);
    }

    public SkeletonTrack AddEmptyAnimation(int track, float mixDuration, float delay = 0f) =>
        Queue(track, new SkeletonTrack(track, null, false), delay, Math.Max(0f, mixDuration));

    /// <summary>Ends the track's entries at once; the pose they gave goes.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current is null) return;
        m_Tracks[track] = null;
        DropQueue(current);
        if (current.MixingFrom is { } from) Ended(from);
        current.MixingFrom = null;
        Ended(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < m_Tracks.Length; i++) ClearTrack(i);
    }

    private SkeletonTrack Begin(int track, SkeletonTrack entry, float mix)
    {
        if (track < 0 || track > 64) throw new ArgumentOutOfRangeException(nameof(track), track, "Tracks are numbered 0 to 64.");
        if (track >= m_Tracks.Length) Array.Resize(ref m_Tracks, Math.Max(track + 1, m_Tracks.Length * 2));
        var current = m_Tracks[track];
        if (current is not null)
        {
            DropQueue(current);
            // A blend in progress is cut short: the new entry blends from the current one alone.
            if (current.MixingFrom is { } older)
            {
                current.MixingFrom = null;
                Ended(older);
            }
            entry.MixDuration = mix >= 0f ? mix : Mixes.GetMix(current.Clip?.Name, entry.Clip?.Name);
            if (entry.MixDuration > 0f) entry.MixingFrom = current;
            else Ended(current);
        }
        m_Tracks[track] = entry;
        Started(entry);
        return entry;
    }

    private SkeletonTrack Queue(int track, SkeletonTrack entry, float delay, float mix)
    {
        var last = GetCurrent(track);
        if (last is null)
        {
            Begin(track, entry, mix);
            if (delay > 0f) entry.TrackTime = -delay;
            return entry;
        }
        while (last.Next is not null) last = last.Next;
        float first = last.Clip?.Duration ?? last.MixDuration;
        entry.Delay = delay > 0f ? delay : Math.Max(0f, first + delay);
        entry.MixDuration = mix >= 0f ? mix : Mixes.GetMix(last.Clip?.Name, entry.Clip?.Name);
        last.Next = entry;
        return entry;
    }

    private void DropQueue(SkeletonTrack entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next is not null)
        {
            var after = next.Next;
            next.Next = null;
            Ended(next);
            next = after;
        }
    }

    public void Update(float delta)
    {
        if (!(delta >= 0f) || !float.IsFinite(delta)) delta = 0f;
        delta *= TimeScale;
        var tracks = m_Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var current = tracks[i];
            if (current is null) continue;
            Advance(current, delta * current.TimeScale);
            if (!ReferenceEquals(tracks[i], current)) continue; // a callback changed the track

            if (current.MixingFrom is { } from)
            {
                current.MixTime += delta;
                Advance(from, delta * from.TimeScale);
                if (current.MixTime >= current.MixDuration && ReferenceEquals(current.MixingFrom, from))
                {
                    current.MixingFrom = null;
                    Ended(from);
                }
            }

            if (current.Next is { } next && current.TrackTime >= next.Delay && ReferenceEquals(tracks[i], current))
            {
                float over = current.TrackTime - next.Delay;
                current.Next = null;
                if (next.MixDuration > 0f)
                {
                    if (current.MixingFrom is { } older)
                    {
                        current.MixingFrom = null;
                        Ended(older);
                    }
                    next.MixingFrom = current;
                }
                else
                {
                    Ended(current);
                }
                tracks[i] = next;
                Started(next);
                if (ReferenceEquals(tracks[i], next) && over > 0f) Advance(next, over * next.TimeScale);
                if (next.MixingFrom is not null) next.MixTime = over;
            }
        }
    }

    private void Advance(SkeletonTrack entry, float step)
    {
        float previous = entry.TrackTime;
        entry.TrackTime = previous + step;
        float now = entry.TrackTime;
        if (now < 0f) return; // still waiting for its delay
        var clip = entry.Clip;
        if (clip is null) return;
        bool fresh = entry.m_Fresh;
        entry.m_Fresh = false;
        clip.FireCrossed(Math.Max(previous, 0f), now, entry.Loop, fresh, (this, entry), static (s, e) => s.Item1.Fired(s.Item2, e));

        float d = clip.Duration;
        int completions;
        if (d <= 0f) completions = fresh ? 1 : 0;
        else if (entry.Loop) completions = (int)Math.Min(Math.Floor(now / d) - Math.Floor(Math.Max(previous, 0f) / d), c_MaxCompletions);
        else completions = Math.Max(previous, 0f) < d && now >= d ? 1 : 0;
        for (int i = 0; i < completions; i++)
        {
            Call(entry.Complete, entry);
            Call(Complete, entry);
        }
    }

    private void Fired(SkeletonTrack entry, SkeletonEvent e)
    {
        try
        {
            entry.Event?.Invoke(entry, e);
            Event?.Invoke(entry, e);
        }
        catch (Exception ex)
        {
            PlatformLog.Exception(ex);
        }
    }

    private void Started(SkeletonTrack entry)
    {
        Call(entry.Start, entry);
        Call(Start, entry);
    }

    private void Ended(SkeletonTrack entry)
    {
        if (entry.m_Ended) return;
        entry.m_Ended = true;
        Call(entry.End, entry);
        Call(End, entry);
    }

    private static void Call(Action<SkeletonTrack>? callback, SkeletonTrack entry)
    {
        if (callback is null) return;
        try
        {
            callback(entry);
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
    }

    /// <summary>Poses <paramref name="skeleton"/>: the set-up pose, then each track over the ones below it; then call <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        var tracks = m_Tracks;
        for (int i = 0; i < tracks.Length; i++)
            if (tracks[i] is { } entry) ApplyEntry(entry, skeleton, entry.Alpha);
    }

    private static void ApplyEntry(SkeletonTrack entry, Skeleton skeleton, float alpha)
    {
        if (entry.MixingFrom is { } from)
        {
            ApplyEntry(from, skeleton, alpha);
            float mix = entry.MixDuration > 0f ? Math.Min(1f, entry.MixTime / entry.MixDuration) : 1f;
            alpha *= mix;
        }
        if (alpha <= 0f) return;
        if (entry.Clip is { } clip) clip.Apply(skeleton, Math.Max(0f, entry.TrackTime), entry.Loop, alpha);
        else BlendToSetup(skeleton, alpha);
    }

    private static void BlendToSetup(Skeleton skeleton, float alpha)
    {
        foreach (var bone in skeleton.m_Bones)
        {
            var d = bone.Data;
            float delta = (d.Rotation - bone.Rotation) % 360f;
            if (delta > 180f) delta -= 360f;
            else if (delta < -180f) delta += 360f;
            bone.Rotation += delta * alpha;
            bone.X += (d.X - bone.X) * alpha;
            bone.Y += (d.Y - bone.Y) * alpha;
            bone.ScaleX += (d.ScaleX - bone.ScaleX) * alpha;
            bone.ScaleY += (d.ScaleY - bone.ScaleY) * alpha;
        }
        foreach (var slot in skeleton.m_Slots)
        {
            var s = slot.Color;
            var c = slot.Data.Color;
            slot.Color = new Color(s.R + (c.R - s.R) * alpha, s.G + (c.G - s.G) * alpha, s.B + (c.B - s.B) * alpha, s.A + (c.A - s.A) * alpha);
        }
    }
}
