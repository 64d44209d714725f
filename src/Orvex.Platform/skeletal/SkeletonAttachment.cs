namespace Platform.Skeletal;

/// <summary>What a slot can show: an image region or a bounding box.</summary>
public abstract class SkeletonAttachment(string name)
{
    public string Name { get; } = name;
}
