public sealed class EffectDataTable : BaseDataTable<EffectData>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "粒子特效";
}
