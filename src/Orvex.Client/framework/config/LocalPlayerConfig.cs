/*
 * Forwards typed reads and writes to the StorageConfig of the current player. The first access
 * through Config opens it from ConfigPath and playerId, and it stays cached until the id changes,
 * DeleteFile runs on it or Reset is called. Set PlayerId before reading or writing, because
 * settings go to whichever id is current at that moment.
 */
namespace Orvex.Config;

/// <summary>The current player's settings, one INI file per player under "PlayerConfig/".</summary>
public static class LocalPlayerConfig
{
    private static string? s_ConfigPath;
    private static string playerId = string.Empty;
    private static StorageConfig? config;

    public static string ConfigPath => s_ConfigPath ??= GameConfig.InternalDataPath + "/PlayerConfig/";

    /// <summary>Changing the id drops the open store, so the next use opens that player's file.</summary>
    public static string PlayerId
    {
        get => playerId;
        set
        {
            // Null counts as no player, the same as the initial empty id, so playerId is never
            // null.
            value ??= string.Empty;
            // Setting the same id again keeps the open store rather than reopening the file.
            if (value == playerId)
                return;
            playerId = value;
            config = null;
        }
    }

    public static StorageConfig Config
    {
        get
        {
            if (config != null)
                return config;
            config = new StorageConfig();
            config.InitSegment(ConfigPath, playerId, "LocalPlayerConfig PlayerId");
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

    public static void DeleteAll() => Config.DeleteAll();

    /// <summary>
    /// Works on the open store only. If nothing has used Config since the id was set, this returns
    /// without touching any file.
    /// </summary>
    public static void DeleteFile()
    {
        if (config == null)
            return;
        config.DeleteFile();
        config = null;
    }

    public static void Reset()
    {
        s_ConfigPath = null;
        // Written to the field directly; the store that the PlayerId setter would drop is cleared
        // on the next line.
        playerId = string.Empty;
        config = null;
    }
}
