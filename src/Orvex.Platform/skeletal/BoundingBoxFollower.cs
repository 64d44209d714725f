using System.Numerics;

namespace Platform.Skeletal;

/// <summary>
/// Follows the bounding box that a slot of a skeleton shows: after the skeletons are posed each frame,
/// <see cref="WorldPolygon"/> holds that box's corners in world space (x, y), for hit tests. A slot that
/// shows no bounding box gives an empty polygon.
/// </summary>
public sealed class BoundingBoxFollower : Behaviour, Animation.IAnimated
{
    private readonly List<Vector2> m_Polygon = new(8);
    private int m_AnimationSlot = -1;

    ref int Animation.IAnimated.AnimationSlot => ref m_AnimationSlot;

    /// <summary>The skeleton followed; the first one on this object or above it when not set.</summary>
    public SkeletonRenderer? SkeletonRenderer { get; set; }

    /// <summary>The slot whose bounding box is followed.</summary>
    public string? SlotName { get; set; }

    /// <summary>The bounding box followed in the last pass, or null.</summary>
    public BoundingBoxAttachment? CurrentAttachment { get; private set; }

    public IReadOnlyList<Vector2> WorldPolygon => m_Polygon;

    /// <summary>Whether <paramref name="point"/> (world x, y) lies inside the polygon.</summary>
    public bool Contains(Vector2 point)
    {
        var p = m_Polygon;
        bool inside = false;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
        {
            if ((p[i].Y > point.Y) != (p[j].Y > point.Y) &&
                point.X < (p[j].X - p[i].X) * (point.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }
        return inside;
    }

    protected override void OnEnable()
    {
        SkeletonRenderer ??= SceneObject.GetComponentInParent<SkeletonRenderer>(true);
        Skeletons.s_Followers.Add(this);
        Follow();
    }

    protected override void OnDisable() => Skeletons.s_Followers.Remove(this);

    void Animation.IAnimated.Advance(float scaledDelta, float unscaledDelta) => Follow();

    /// <summary>Takes the box's world corners from the skeleton's current pose.</summary>
    public void Follow()
    {
        m_Polygon.Clear();
        CurrentAttachment = null;
        var renderer = SkeletonRenderer;
        if (renderer is null || renderer.IsDestroyed || renderer.Skeleton is not { } skeleton || SlotName is null) return;
        var slot = skeleton.FindSlot(SlotName);
        if (slot?.Attachment is not BoundingBoxAttachment box) return;
        CurrentAttachment = box;
        var world = renderer.Transform.LocalToWorld;
        foreach (var v in box.Vertices)
        {
            var p = Vector3.Transform(new Vector3(slot.Bone.LocalToWorld(v), 0f), world);
            m_Polygon.Add(new Vector2(p.X, p.Y));
        }
    }
}
