using System.Numerics;
using Platform;

/// <summary>An NPC's portraits by key; keys are matched in lower case.</summary>
public class NPCData : GameData, IComparable<NPCData>
{
    protected List<NPCFaceData> m_FaceDatas = [];

    public List<NPCFaceData> FaceDatas => m_FaceDatas;

    /// <summary>The portrait of that key; without one the error is logged and the first portrait's path (or "") given.</summary>
    public string GetFacePath(string key) => Find(key)?.facePath ?? (m_FaceDatas.Count > 0 ? m_FaceDatas[0].facePath : "");

    /// <summary>The portrait's size; without one the error is logged and (300, 300) given.</summary>
    public Vector2 GetFaceSize(string key) => Find(key)?.size ?? new Vector2(300, 300);

    private NPCFaceData? Find(string key)
    {
        var lower = (key ?? "").ToLowerInvariant();
        foreach (var face in m_FaceDatas)
            if (face.key == lower) return face;
        PlatformLog.Error("[NPCData] 找不到立绘: " + lower);
        return null;
    }

    public int CompareTo(NPCData? other) => other is null ? 1 : m_ID.CompareTo(other.m_ID);
}
