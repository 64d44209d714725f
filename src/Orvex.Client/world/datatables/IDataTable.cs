/// <summary>A table asset of rows of <typeparamref name="T"/>.</summary>
public interface IDataTable<T>
{
    List<T> GetDataArray();

    /// <summary>Called once the asset is loaded, before its rows are indexed.</summary>
    void OnLoaded();
}
