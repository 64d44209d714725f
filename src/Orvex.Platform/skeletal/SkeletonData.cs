namespace Platform.Skeletal;

/// <summary>What a skeleton is made of, shared by all its instances: bones, slots, attachments per slot, events and animations.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonAttachment>[] m_Attachments;
    private readonly Dictionary<string, SkeletonClip> m_ClipsByName;

    internal SkeletonData(string name, float width, float height, BoneData[] bones, SlotData[] slots,
        Dictionary<string, SkeletonAttachment>[] attachments, EventData[] events, SkeletonClip[] clips)
    {
        Name = name;
        Width = width;
        Height = height;
        Bones = bones;
        Slots = slots;
        m_Attachments = attachments;
        Events = events;
        Clips = clips;
        m_ClipsByName = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        foreach (var c in clips) m_ClipsByName[c.Name] = c;
        foreach (var s in slots) s.m_SetupAttachment = s.AttachmentName is { } a ? GetAttachment(s.Index, a) : null;
    }

    public string Name { get; }

    /// <summary>The size the skeleton's art takes in its set-up pose, for fitting it into a UI rectangle.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Parents before children; the first is the root.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>In drawing order.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<EventData> Events { get; }

    public IReadOnlyList<SkeletonClip> Clips { get; }

    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones)
            if (b.Name == name) return b;
        return null;
    }

    public SlotData? FindSlot(string name)
    {
        foreach (var s in Slots)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The first slot (in drawing order) that passes <paramref name="match"/>, or null.</summary>
    public SlotData? FindSlot(Predicate<SlotData> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (var s in Slots)
            if (match(s)) return s;
        return null;
    }

    public SkeletonClip? FindClip(string name) => name is null ? null : m_ClipsByName.GetValueOrDefault(name);

    public EventData? FindEvent(string name)
    {
        foreach (var e in Events)
            if (e.Name == name) return e;
        return null;
    }

    public SkeletonAttachment? GetAttachment(int slotIndex, string name) =>
        (uint)slotIndex < (uint)m_Attachments.Length ? m_Attachments[slotIndex].GetValueOrDefault(name) : null;

    /// <summary>The attachments a slot can show.</summary>
    public IEnumerable<SkeletonAttachment> GetAttachments(int slotIndex) =>
        (uint)slotIndex < (uint)m_Attachments.Length ? m_Attachments[slotIndex].Values : [];
}
