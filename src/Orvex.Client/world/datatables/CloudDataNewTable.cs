public sealed class CloudDataNewTable : BaseDataTable<CloudDataNew>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "随机云";

    /// <summary>Largest first; rows of equal size come in any order.</summary>
    public override void OnLoaded() => m_DataArray.Sort();
}
