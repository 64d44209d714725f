public sealed class Actor3DDataTable : BaseDataTable<Actor3DData>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "角色3D";
}
