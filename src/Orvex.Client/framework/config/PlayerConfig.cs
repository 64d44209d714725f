/*
 * Prefixes each key with the current player id and forwards the call to GlobalConfig, so players'
 * settings share one store and no value is cached here. The id is the only state, so set it before
 * the first read or write.
 */
namespace Orvex.Config;

/// <summary>The current player's settings in the player preferences, under keys "{player id}_{key}".</summary>
public static class PlayerConfig
{
    /// <summary>
    /// Read anew on each call: a change redirects later calls at once, and moves nothing stored
    /// under the previous id.
    /// </summary>
    public static string? PlayerId { get; set; }

    /// <summary>
    /// With id "42", "volume" becomes "42_volume"; a null id formats as empty text, giving
    /// "_volume".
    /// </summary>
    public static string GetPlayerKey(string key) => string.Format("{0}_{1}", PlayerId, key);

    public static void SetString(string key, string value) => GlobalConfig.SetString(GetPlayerKey(key), value);

    public static void SetInt(string key, int value) => GlobalConfig.SetInt(GetPlayerKey(key), value);

    public static void SetFloat(string key, float value) => GlobalConfig.SetFloat(GetPlayerKey(key), value);

    public static void SetBool(string key, bool value) => GlobalConfig.SetBool(GetPlayerKey(key), value);

    /// <summary>
    /// Passes no default, so GlobalConfig decides the result for a missing key.
    /// </summary>
    public static string GetString(string key) => GlobalConfig.GetString(GetPlayerKey(key));

    public static string GetString(string key, string def) => GlobalConfig.GetString(GetPlayerKey(key), def);

    public static int GetInt(string key) => GlobalConfig.GetInt(GetPlayerKey(key));

    public static int GetInt(string key, int def) => GlobalConfig.GetInt(GetPlayerKey(key), def);

    public static float GetFloat(string key) => GlobalConfig.GetFloat(GetPlayerKey(key));

    public static float GetFloat(string key, float def) => GlobalConfig.GetFloat(GetPlayerKey(key), def);

    public static bool GetBool(string key) => GlobalConfig.GetBool(GetPlayerKey(key));

    public static bool GetBool(string key, bool def) => GlobalConfig.GetBool(GetPlayerKey(key), def);

    public static void DeleteKey(string key) => GlobalConfig.DeleteKey(GetPlayerKey(key));

    public static bool HasKey(string key) => GlobalConfig.HasKey(GetPlayerKey(key));
}
