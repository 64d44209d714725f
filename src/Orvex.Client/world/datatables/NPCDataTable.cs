public sealed class NPCDataTable : BaseDataTable<NPCData>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "NPC";
}
