/*
 * Holds one slot's colour keys: SetKey fills them, then Apply interpolates between neighbouring
 * keys and blends the result into the slot's current colour.
 */
namespace Platform.Skeletal;

/// <summary>A slot's colour.</summary>
public sealed class SlotColorTimeline(int keys, int slotIndex) : SkeletonTimeline(keys)
{
    private readonly Color[] m_Colors = new Color[keys];

    public int SlotIndex { get; } = slotIndex;

    internal void SetKey(int key, float time, Color color)
    {
        SetTime(key, time);
        m_Colors[key] = color;
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int k = Locate(time, out float p);
        if (k < 0) return;
        var c = m_Colors[k];
        // The last key has no successor, so its colour holds.
        if (k + 1 < m_Colors.Length)
        {
            var n = m_Colors[k + 1];
            c = new Color(c.R + (n.R - c.R) * p, c.G + (n.G - c.G) * p, c.B + (n.B - c.B) * p, c.A + (n.A - c.A) * p);
        }
        var slot = skeleton.m_Slots[SlotIndex];
        var s = slot.Color;
        // With alpha 0.25, a red of 1 and a sampled 0 give 0.75.
        slot.Color = alpha >= 1f ? c : new Color(s.R + (c.R - s.R) * alpha, s.G + (c.G - s.G) * alpha, s.B + (c.B - s.B) * alpha, s.A + (c.A - s.A) * alpha);
    }
}
