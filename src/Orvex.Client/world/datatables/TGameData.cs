using Platform;

/// <summary>
/// The rows of the asset data table of <typeparamref name="T"/> ("datatable/" + T + "Table.asset"),
/// indexed by id on first use. A reload builds a new index; rows handed out earlier stay valid objects.
/// Main thread only.
/// </summary>
public static class TGameData<T> where T : GameData
{
    public const string c_TableNameFormatter = "{0}Table";
    public const string c_TableDataPathFormatter = "datatable/{0}.asset";

    public static Dictionary<int, T>? s_DataDict;
    public static IDataTable<T>? s_DataTable;

    /// <summary>
    /// Loads the table unless it is loaded and <paramref name="isReload"/> is false. The index is replaced
    /// first, so a table that fails to load answers every id as missing until a later load succeeds; a
    /// repeated id ends the load at that row.
    /// </summary>
    public static void Load(bool isReload)
    {
        if (!isReload && s_DataDict is not null) return;
        var dict = new Dictionary<int, T>();
        s_DataDict = dict;
        var tableName = string.Format(c_TableNameFormatter, typeof(T).Name);
        var tableType = Engine.GetType(tableName) ?? throw new InvalidOperationException("[" + typeof(T).Name + "] no table type " + tableName);
        var table = Engine.LoadAsset(string.Format(c_TableDataPathFormatter, tableName), tableType) as IDataTable<T>;
        s_DataTable = table ?? throw new InvalidOperationException("[" + typeof(T).Name + "] the table asset " + string.Format(c_TableDataPathFormatter, tableName) + " is missing");
        table.OnLoaded();
        foreach (var row in table.GetDataArray())
        {
            if (!dict.TryAdd(row.ID, row))
                throw new InvalidOperationException("[" + typeof(T).Name + "] the id " + row.ID + " is in the table twice");
        }
    }

    /// <summary>The row of that id; null, with the error logged, when the table has none.</summary>
    public static T? GetData(int id)
    {
        Load(false);
        if (s_DataDict!.TryGetValue(id, out var row)) return row;
        PlatformLog.Error(string.Format("[{0}] 找不到配置ID: {1}.", typeof(T).Name, id));
        return null;
    }

    public static bool HasData(int id)
    {
        Load(false);
        return s_DataDict!.ContainsKey(id);
    }

    public static Dictionary<int, T> GetDict()
    {
        Load(false);
        return s_DataDict!;
    }

    /// <summary>Calls the action for every row in table order.</summary>
    public static void Foreach(Action<T> action)
    {
        Load(false);
        if (s_DataTable is null) return;
        foreach (var row in s_DataTable.GetDataArray()) action(row);
    }

    /// <summary>Forgets the index; the next use loads again.</summary>
    public static void Unload() => s_DataDict = null;
}
