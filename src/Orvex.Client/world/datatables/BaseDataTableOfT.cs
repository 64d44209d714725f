/// <summary>A table asset holding its rows in authored order.</summary>
public abstract class BaseDataTable<T> : BaseDataTable, IDataTable<T>
{
    protected List<T> m_DataArray = [];

    public virtual List<T> GetDataArray() => m_DataArray;

    public virtual void OnLoaded()
    {
    }
}
