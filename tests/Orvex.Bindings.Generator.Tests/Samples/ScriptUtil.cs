/*
 * Lets tests see which arguments and which overload a script call arrived with. The recording
 * methods replace the static LastCall, so a test must read it before the next call, and tests
 * sharing it must not run at the same time.
 */
using Orvex.Runtime;

namespace Orvex.Bindings.Tests.Samples;

/// <summary>Shaped like the script-component helpers: an instance class whose own members are static. Records its last call.</summary>
public class ScriptUtil
{
    public static string DefaultClickSound = "click";
    public static bool PlaySoundUpdate;

    /// <summary>
    /// Holds the arguments in parameter order, so index 2 onwards are the optional ones of
    /// AddComponent.
    /// </summary>
    public static object?[] LastCall = [];

    public static ScriptValue AddComponent(object obj, ScriptMap instance, string name = "", bool clearOnDestroy = false, bool clearRegister = true)
    {
        LastCall = [obj, instance, name, clearOnDestroy, clearRegister];
        return new ScriptValue(name);
    }

    public static void DelComponent(object obj, string name = "") => LastCall = [obj, name];

    public static ScriptValue GetComponent(object obj, string name = "")
    {
        LastCall = [obj, name];
        return ScriptValue.Null;
    }

    public static ScriptValue GetOrAddComponent(object obj, ScriptMap instance, string name = "", bool clearOnDestroy = false, bool clearRegister = true)
    {
        LastCall = [obj, instance, name, clearOnDestroy, clearRegister];
        return ScriptValue.Null;
    }

    public static void PlayDefaultSound() { }

    /// <summary>
    /// Records a marker instead of the arguments, since the two overloads differ only in their last
    /// parameter.
    /// </summary>
    public static void RegisterOnClick(object obj, ScriptValue action, bool clear, ScriptValue thisObject) => LastCall = ["this", thisObject];

    public static void RegisterOnClick(object obj, ScriptValue action, bool clear, bool mute) => LastCall = ["mute", mute];

    /// <summary>
    /// Leaves LastCall unchanged.
    /// </summary>
    public static void RemoveLoadedFile(string name) { }
}
