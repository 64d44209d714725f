using Platform;

/// <summary>One configuration asset of type <typeparamref name="T"/>, "datatable/" + T + ".asset", loaded on first use. Main thread only.</summary>
public abstract class ScriptableSingleton<T> : DataAsset where T : ScriptableSingleton<T>
{
    public static T? s_Instance;

    public static T Instance
    {
        get
        {
            if (!PlatformObject.Exists(s_Instance)) Load();
            return s_Instance!;
        }
    }

    /// <summary>Loads the asset again; an error when the "datatable" bundle does not hold it.</summary>
    public static void Load()
    {
        var path = string.Format("datatable/{0}.asset", typeof(T).Name);
        s_Instance = Engine.LoadAsset<T>(path) ?? throw new InvalidOperationException("[" + typeof(T).Name + "] the asset " + path + " is missing");
        s_Instance.OnLoaded();
    }

    public static void Unload() => s_Instance = null;

    public virtual void OnLoaded()
    {
    }
}
