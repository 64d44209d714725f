#pragma warning disable IDE1006 // authored keys
using System.Numerics;

/// <summary>One portrait of an NPC: its key, its image path and its size.</summary>
public class NPCFaceData : IComparable<NPCFaceData>
{
    public string key = "";
    public string facePath = "";
    public Vector2 size = new(300, 300);

    public int CompareTo(NPCFaceData? other) => other is null ? 1 : string.CompareOrdinal(key, other.key);
}
