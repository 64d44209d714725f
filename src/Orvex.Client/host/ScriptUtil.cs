using Orvex;
using Orvex.Runtime;
using Platform;
using Platform.Audio;
using Platform.UI;

/// <summary>
/// How scripts attach, find and remove script components, and register button clicks that play the
/// default click sound. Every member is static; the object argument is a scene object or any
/// component of one.
/// </summary>
public class ScriptUtil
{
    /// <summary>The clip every registered click plays after its action; none until scripts set it.</summary>
    public static AudioClip? DefaultClickSound;

    /// <summary>Whether the default click sound may play; scripts clear it for the rest of a frame, the host sets it at the end of each.</summary>
    public static bool PlaySoundUpdate;

    // One delegate for every button, so that it can be found again and is never registered twice.
    private static readonly Action s_PlayDefaultSound = PlayDefaultSound;

    /// <summary>A new script component bound to <paramref name="instance"/>; the table's value, or null without an object or a table.</summary>
    public static ScriptValue AddComponent(object? obj, ScriptInstanceBase? instance, string name = "", bool clearOnDestroy = false, bool clearRegister = true)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null || instance is null) return ScriptValue.Null;
        return sceneObject.AddComponent<ScriptComponent>().Initialize(new ScriptValue(instance), name ?? "", clearOnDestroy, clearRegister);
    }

    /// <summary>Destroys at the end of the frame the first script component (empty name) or every one of that name.</summary>
    public static void DelComponent(object? obj, string name = "")
    {
        var components = Components(obj);
        if (components is null || components.Length == 0) return;
        if (string.IsNullOrEmpty(name))
        {
            PlatformObject.Destroy(components[0]);
            return;
        }
        foreach (var component in components)
            if (((ScriptComponentBase)component).Name == name) PlatformObject.Destroy(component);
    }

    /// <summary>The table of the first script component (empty name) or of the first of that name; null when none.</summary>
    public static ScriptValue GetComponent(object? obj, string name = "") => Find(Components(obj), name)?.Value ?? ScriptValue.Null;

    public static ScriptValue GetOrAddComponent(object? obj, ScriptInstanceBase? instance, string name = "", bool clearOnDestroy = false, bool clearRegister = true)
    {
        var components = Components(obj);
        if (components is null) return ScriptValue.Null;
        foreach (var component in components)
            if (((ScriptComponentBase)component).Name == (name ?? "")) return ((ScriptComponentBase)component).Value;
        return AddComponent(obj, instance, name ?? "", clearOnDestroy, clearRegister);
    }

    /// <summary>Plays <see cref="DefaultClickSound"/> at once, unless scripts silenced it for this frame.</summary>
    public static void PlayDefaultSound()
    {
        if (PlatformObject.Exists(DefaultClickSound) && PlaySoundUpdate) SoundManager.Instance.PlaySound(DefaultClickSound, -1f, 1f, false);
    }

    /// <summary>The same as the form with a mute flag, never muted; <paramref name="thisObject"/> is not used.</summary>
    public static void RegisterOnClick(object? obj, Action? action, bool clear, ScriptValue thisObject) => RegisterOnClick(obj, action, clear, false);

    /// <summary>
    /// Makes <paramref name="action"/> run when the object's button is clicked (a button is added when
    /// there is none), after the earlier listeners unless <paramref name="clear"/> drops them, and
    /// followed by the default click sound unless <paramref name="mute"/> is set.
    /// </summary>
    public static void RegisterOnClick(object? obj, Action? action, bool clear, bool mute)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        if (action is null)
        {
            logger.error("注册点击事件错误,回调为空 : " + EngineUtil.GetSceneObjectFullName(sceneObject));
            return;
        }
        var button = sceneObject.GetComponent<UIButton>();
        if (button is null)
        {
            button = sceneObject.AddComponent<UIButton>();
            // A button made here keeps its look while disabled.
            var colors = button.Colors;
            button.Colors = colors with { Disabled = colors.Disabled with { A = 1f } };
        }
        if (clear) button.OnClick.RemoveAllListeners();
        else button.OnClick.RemoveListener(s_PlayDefaultSound);
        button.OnClick.AddListener(action);
        if (!mute) button.OnClick.AddListener(s_PlayDefaultSound);
    }

    public static void RemoveLoadedFile(string file) => ScriptManager.Instance.RemoveLoadedFile(file);

    // Script components of any kind, hooks included, in component order; null without a scene object.
    private static SceneComponent[]? Components(object? obj) =>
        MainThreadUtility.GetSceneObject(obj)?.GetComponents(typeof(ScriptComponentBase));

    private static ScriptComponentBase? Find(SceneComponent[]? components, string name)
    {
        if (components is null || components.Length == 0) return null;
        if (string.IsNullOrEmpty(name)) return (ScriptComponentBase)components[0];
        foreach (var component in components)
            if (((ScriptComponentBase)component).Name == name) return (ScriptComponentBase)component;
        return null;
    }
}
