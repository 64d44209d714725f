public sealed class Actor2DDataTable : BaseDataTable<Actor2DData>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "角色2D";
}
