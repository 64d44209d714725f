namespace Platform.Skeletal;

/// <summary>A slot of the skeleton data: the bone it hangs on, its set-up colour and attachment; slots draw in their order.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; internal set; } = Color.White;
    /// <summary>The attachment shown in the set-up pose, or null.</summary>
    public string? AttachmentName { get; internal set; }

    // The set-up attachment itself, found once, since every pose starts from it.
    internal SkeletonAttachment? m_SetupAttachment;
}
