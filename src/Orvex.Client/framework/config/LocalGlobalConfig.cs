/*
 * Forwards typed reads and writes to one shared StorageConfig, which the first access through
 * Config opens from ConfigFile. Path and store are both cached in static fields without locking.
 * DeleteFile and Reset drop the store, and the next access then opens a new one.
 */
namespace Orvex.Config;

/// <summary>Device-wide settings in "LocalConfig.ini" (sound, debug options).</summary>
public static class LocalGlobalConfig
{
    private static string? s_ConfigFile;
    private static StorageConfig? config;

    public static string ConfigFile
    {
        // The folder is read from GameConfig once; a later change there is not seen until Reset
        // clears this path.
        get => s_ConfigFile ??= GameConfig.InternalDataPath + "/LocalConfig.ini";
        // Affects only the next opening. A store that is already open stays in use, so set the
        // path before the first access.
        set => s_ConfigFile = value;
    }

    public static StorageConfig Config
    {
        get
        {
            if (config != null)
                return config;
            config = new StorageConfig();
            config.Init(ConfigFile);
            return config;
        }
    }

    public static float GetFloat(string key) => Config.GetFloat(key);

    public static float GetFloat(string key, float def) => Config.GetFloat(key, def);

    public static int GetInt(string key) => Config.GetInt(key);

    public static int GetInt(string key, int def) => Config.GetInt(key, def);

    public static bool GetBool(string key) => Config.GetBool(key);

    public static bool GetBool(string key, bool def) => Config.GetBool(key, def);

    public static string GetString(string key) => Config.GetString(key);

    public static string GetString(string key, string def) => Config.GetString(key, def);

    public static bool HasKey(string key) => Config.HasKey(key);

    public static void SetFloat(string key, float value) => Config.SetFloat(key, value);

    public static void SetInt(string key, int value) => Config.SetInt(key, value);

    public static void SetBool(string key, bool value) => Config.SetBool(key, value);

    public static void SetString(string key, string? value) => Config.SetString(key, value);

    public static void DeleteKey(string key) => Config.DeleteKey(key);

    /// <summary>
    /// Goes through Config, so unlike DeleteFile it opens the store if it is not open yet.
    /// </summary>
    public static void DeleteAll() => Config.DeleteAll();

    /// <summary>Deletes the file of an open store and drops it; an unopened store is left alone.</summary>
    public static void DeleteFile()
    {
        if (config == null)
            return;
        config.DeleteFile();
        config = null;
    }

    /// <summary>
    /// Forgets the path and the store without deleting the file.
    /// </summary>
    public static void Reset()
    {
        s_ConfigFile = null;
        config = null;
    }
}
