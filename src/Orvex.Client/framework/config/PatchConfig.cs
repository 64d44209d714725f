/*
 * Forwards typed reads and writes to a StorageConfig that belongs to this object and is opened on
 * the first access through Config. The folder path is static and shared by all instances, while
 * each instance caches its own store. Two objects for the same patch therefore hold separate
 * StorageConfig objects.
 */
namespace Orvex.Config;

/// <summary>The settings of one content patch, in "PatchConfig/" + patch + ".ini".</summary>
public class PatchConfig
{
    private static string? s_ConfigPath;
    private StorageConfig? config;

    public static string ConfigPath => s_ConfigPath ??= GameConfig.InternalDataPath + "/PatchConfig/";

    /// <summary>The patch whose file this object's store opens next.</summary>
    public string Patch { get; set; }

    public PatchConfig(string patch) => Patch = patch;

    public StorageConfig Config
    {
        get
        {
            // An open store is returned whatever Patch says now. Changing Patch after the first
            // access has no effect until DeleteFile drops the store.
            if (config != null)
                return config;
            config = new StorageConfig();
            config.InitSegment(ConfigPath, Patch, "PatchConfig Patch");
            return config;
        }
    }

    public float GetFloat(string key) => Config.GetFloat(key);

    public float GetFloat(string key, float def) => Config.GetFloat(key, def);

    public int GetInt(string key) => Config.GetInt(key);

    public int GetInt(string key, int def) => Config.GetInt(key, def);

    public bool GetBool(string key) => Config.GetBool(key);

    public bool GetBool(string key, bool def) => Config.GetBool(key, def);

    public string GetString(string key) => Config.GetString(key);

    public string GetString(string key, string def) => Config.GetString(key, def);

    public bool HasKey(string key) => Config.HasKey(key);

    public void SetFloat(string key, float value) => Config.SetFloat(key, value);

    public void SetInt(string key, int value) => Config.SetInt(key, value);

    public void SetBool(string key, bool value) => Config.SetBool(key, value);

    public void SetString(string key, string? value) => Config.SetString(key, value);

    public void DeleteKey(string key) => Config.DeleteKey(key);

    public void DeleteAll() => Config.DeleteAll();

    /// <summary>
    /// Acts on the store already open, which may have been opened under an earlier Patch value; an
    /// unopened one is left alone.
    /// </summary>
    public void DeleteFile()
    {
        if (config == null)
            return;
        config.DeleteFile();
        config = null;
    }

    /// <summary>
    /// Clears only the shared path; instances keep the stores they have open.
    /// </summary>
    public static void Reset() => s_ConfigPath = null;
}
