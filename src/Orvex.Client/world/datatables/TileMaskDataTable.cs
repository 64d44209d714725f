public sealed class TileMaskDataTable : BaseDataTable<TileMaskData>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "地形遮罩";
}
