using System.Text;
using Platform;

namespace Orvex.Config;

/// <summary>The read-only build configuration, from the built-in text resource "GameConfig".</summary>
public static class GameConfig
{
    private static string? internalDataPath;
    private static StorageConfig? config;

    /// <summary>The folder of every INI file: the app's internal files folder, without a trailing separator.</summary>
    public static string InternalDataPath
    {
        get => internalDataPath ??= Path.TrimEndingDirectorySeparator(Path.GetFullPath(App.InternalDataPath));
        internal set => internalDataPath = value;
    }

    public static StorageConfig Config
    {
        get
        {
            if (config != null)
                return config;
            config = new StorageConfig();
            var resource = BuiltinResources.LoadText("GameConfig");
            if (resource != null)
                config.InitFormBuffer(resource.Bytes, Encoding.UTF8);
            return config;
        }
    }

    public static int GetInt(string key) => Config.GetInt(key);

    public static int GetInt(string key, int def) => Config.GetInt(key, def);

    public static float GetFloat(string key) => Config.GetFloat(key);

    public static float GetFloat(string key, float def) => Config.GetFloat(key, def);

    public static bool GetBool(string key) => Config.GetBool(key);

    public static bool GetBool(string key, bool def) => Config.GetBool(key, def);

    public static string GetString(string key) => Config.GetString(key);

    public static string GetString(string key, string def) => Config.GetString(key, def);

    public static bool HasKey(string key) => Config.HasKey(key);

    public static string Get(string key) => GetString(key);

    public static string Get(string key, string def) => GetString(key, def);

    // Scripts may call it, but the build configuration cannot be changed.
    public static void Set(string key, string value)
    {
    }

    public static void Save()
    {
    }

    // Tests start from a process that has read nothing yet.
    public static void Reset()
    {
        internalDataPath = null;
        config = null;
    }
}
