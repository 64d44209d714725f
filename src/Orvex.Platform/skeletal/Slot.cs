namespace Platform.Skeletal;

/// <summary>A slot of a skeleton: the bone it hangs on, its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color { get; set; } = Color.White;
    public SkeletonAttachment? Attachment { get; set; }
}
