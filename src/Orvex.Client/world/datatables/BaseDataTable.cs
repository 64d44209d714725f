using Platform;

/// <summary>Base of the asset data tables, which the "datatable" bundle holds as data assets.</summary>
public abstract class BaseDataTable : DataAsset
{
}
