/// <summary>A choice of cloud templates of one size with its place in the cover; a table of them sorts largest first.</summary>
public class CloudDataNew : GameData, IComparable<CloudDataNew>
{
    protected int m_Size = 1;
    protected int m_Index;
    protected List<string> m_TemplatePaths = [];

    public int Size => m_Size;

    public int Index
    {
        get => m_Index;
        set => m_Index = value;
    }

    /// <summary>One of the template paths, chosen uniformly at random.</summary>
    public string GetTemplatePath() => DataTableUtil.PickTemplatePath(m_TemplatePaths, nameof(CloudDataNew), m_ID);

    public int CompareTo(CloudDataNew? other) => other is null ? -1 : -m_Size.CompareTo(other.m_Size);
}
