namespace GameLogic;

/// <summary>
/// A lazily created manager singleton. The instance is stored before its OnInit runs, so Instance
/// already answers with it during OnInit.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? s_Instance;

    public static T Instance
    {
        get
        {
            if (s_Instance == null)
                CreateInstance();
            return s_Instance!;
        }
    }

    public static bool HasInstance() => s_Instance != null;

    public static void CreateInstance()
    {
        if (s_Instance != null)
            return;
        s_Instance = new T();
        s_Instance.OnInit();
    }

    public static void DestroyInstance()
    {
        var instance = s_Instance;
        if (instance == null)
            return;
        instance.OnUnInit();
        s_Instance = null;
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void OnUnInit()
    {
    }
}
