/// <summary>A choice of cloud templates of one size; a table of them sorts largest first.</summary>
public class CloudData : GameData, IComparable<CloudData>
{
    protected int m_Size = 1;
    protected List<string> m_TemplatePaths = [];

    public int Size => m_Size;

    /// <summary>One of the template paths, chosen uniformly at random.</summary>
    public string GetTemplatePath() => DataTableUtil.PickTemplatePath(m_TemplatePaths, nameof(CloudData), m_ID);

    public int CompareTo(CloudData? other) => other is null ? -1 : -m_Size.CompareTo(other.m_Size);
}
