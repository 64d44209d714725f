public sealed class SkeletalEffectDataTable : BaseDataTable<SkeletalEffectData>, ITable
{
    // The editor's label; the asset's own name stays the table's name.
    string ITable.Name => "骨骼特效";
}
