namespace Platform.Skeletal;

/// <summary>
/// One posable instance of skeleton data: bones (parents before children), slots in drawing order, a
/// tint and a placement (position and scale in the view's space; a negative scale mirrors).
/// </summary>
public sealed class Skeleton
{
    internal readonly Bone[] m_Bones;
    internal readonly Slot[] m_Slots;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        m_Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < m_Bones.Length; i++)
        {
            var bd = data.Bones[i];
            m_Bones[i] = new Bone(bd, this, bd.Parent is null ? null : m_Bones[bd.Parent.Index]);
        }
        m_Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < m_Slots.Length; i++)
        {
            var sd = data.Slots[i];
            m_Slots[i] = new Slot(sd, m_Bones[sd.Bone.Index]);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => m_Bones;

    /// <summary>In drawing order.</summary>
    public IReadOnlyList<Slot> Slots => m_Slots;

    public Bone? RootBone => m_Bones.Length > 0 ? m_Bones[0] : null;

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in m_Bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < m_Slots.Length; i++)
        {
            var slot = m_Slots[i];
            slot.Color = slot.Data.Color;
            slot.Attachment = slot.Data.m_SetupAttachment;
        }
    }

    /// <summary>Works out every bone's world transform from the local poses.</summary>
    public void UpdateWorldTransform()
    {
        var bones = m_Bones;
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform();
    }

    public Bone? FindBone(string name)
    {
        foreach (var b in m_Bones)
            if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string name)
    {
        foreach (var s in m_Slots)
            if (s.Data.Name == name) return s;
        return null;
    }

    public SkeletonAttachment? GetAttachment(int slotIndex, string name) => Data.GetAttachment(slotIndex, name);

    public SkeletonAttachment? GetAttachment(string slotName, string name) =>
        Data.FindSlot(slotName) is { } slot ? Data.GetAttachment(slot.Index, name) : null;

    /// <summary>Shows the named attachment in the named slot (null: none); false when either is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot is null) return false;
        if (attachmentName is null)
        {
            slot.Attachment = null;
            return true;
        }
        var attachment = GetAttachment(slot.Data.Index, attachmentName);
        if (attachment is null) return false;
        slot.Attachment = attachment;
        return true;
    }
}
