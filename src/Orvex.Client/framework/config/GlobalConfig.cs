/*
 * Passes typed settings through to Prefs and keeps no state of its own, so each read asks Prefs
 * again. Setters and deletes change Prefs and then save before they return, which means a run of
 * ten writes also saves ten times.
 */
using Platform;

namespace Orvex.Config;

/// <summary>Device-wide settings in the player preferences, saved after every change; a bool is 1 or 0.</summary>
public static class GlobalConfig
{
    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
    }

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Prefs.Save();
    }

    /// <summary>
    /// Saving happens inside SetInt.
    /// </summary>
    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static string GetString(string key) => Prefs.GetString(key, string.Empty);

    public static string GetString(string key, string def) => Prefs.GetString(key, def);

    public static int GetInt(string key) => Prefs.GetInt(key, 0);

    public static int GetInt(string key, int def) => Prefs.GetInt(key, def);

    public static float GetFloat(string key) => Prefs.GetFloat(key, 0f);

    public static float GetFloat(string key, float def) => Prefs.GetFloat(key, def);

    // Only 1 reads as true.
    public static bool GetBool(string key) => Prefs.GetInt(key, 0) == 1;

    /// <summary>
    /// The default travels as 1 or 0 and the result is compared with 1, so a stored 2 reads as
    /// false even when def is true.
    /// </summary>
    public static bool GetBool(string key, bool def) => Prefs.GetInt(key, def ? 1 : 0) == 1;

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void DeleteKey(string key)
    {
        Prefs.DeleteKey(key);
        Prefs.Save();
    }

    /// <summary>
    /// Acts on Prefs as a whole, since no list of the keys set through this class is kept.
    /// </summary>
    public static void DeleteAll()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }
}
