using System.Globalization;
using Platform;

namespace Commons.Util;

/// <summary>
/// Receives the plug-in's answer to a native alert ("choice:id", choice 0 cancel, 1 to 3 the buttons)
/// and runs the action stored for that choice. Lives on the persistent object the plug-in addresses
/// by name, "OrvexPluginUtilNotify".
/// </summary>
public sealed class OrvexPluginUtilNotify : Behaviour
{
    public const string ObjectName = "OrvexPluginUtilNotify";

    /// <summary>Pending alerts: cancel, button 1, button 2, button 3; any may be null.</summary>
    public static readonly Dictionary<string, Action?[]> AlertActions = new(StringComparer.Ordinal);

    /// <summary>Makes the receiver object unless a live one exists.</summary>
    public static void Init()
    {
        if (Scenes.Find(ObjectName)?.GetComponent<OrvexPluginUtilNotify>() is not null) return;
        var obj = new SceneObject(ObjectName);
        Scenes.KeepAcrossLoads(obj);
        obj.AddComponent<OrvexPluginUtilNotify>();
    }

    public static void SetAlertAction(string key, Action?[] actions) => AlertActions[key] = actions;

    /// <summary>
    /// Runs the tapped choice's action and forgets the alert, whether that worked or not. A reply
    /// without ":" or with a non-numeric choice fails before anything is forgotten; an unknown alert,
    /// a choice outside 0 to 3 or a failing action fail after.
    /// </summary>
    public void OnAlertClick(string value)
    {
        int colon = value.IndexOf(':');
        if (colon < 0) throw new FormatException("OnAlertClick: no ':' in \"" + value + "\"");
        int index = int.Parse(value.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture);
        var key = value[(colon + 1)..];
        try
        {
            AlertActions[key][index]?.Invoke();
        }
        finally
        {
            AlertActions.Remove(key);
        }
    }
}
