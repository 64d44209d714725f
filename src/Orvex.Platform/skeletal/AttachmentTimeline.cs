namespace Platform.Skeletal;

/// <summary>Which attachment a slot shows (null: none); an animation that blends in at all shows its attachments at once.</summary>
public sealed class AttachmentTimeline(int keys, int slotIndex) : SkeletonTimeline(keys)
{
    private readonly string?[] m_Names = new string?[keys];

    public int SlotIndex { get; } = slotIndex;

    internal void SetKey(int key, float time, string? name)
    {
        SetTime(key, time);
        m_Names[key] = name;
        m_Curves.SetStepped(key);
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha <= 0f) return;
        int k = Locate(time, out _);
        if (k < 0) return;
        var slot = skeleton.m_Slots[SlotIndex];
        slot.Attachment = m_Names[k] is { } name ? skeleton.GetAttachment(SlotIndex, name) : null;
    }
}
