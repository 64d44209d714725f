using System.Collections;
using Platform;

/// <summary>
/// The static heart of the client. So far it holds what the script host needs of it: the persistent
/// "__Main" object whose behaviour drives the late-frame script work and runs the host's per-frame
/// routines. Launch, start, enter and restart join it with the launch sequence.
/// </summary>
public static class Game
{
    private static SceneObject? s_MainSceneObject;
    private static MainBehaviour? s_MainBehaviour;

    /// <summary>The persistent object "__Main", made on first use and kept across scene loads.</summary>
    public static SceneObject MainSceneObject
    {
        get
        {
            if (!PlatformObject.Exists(s_MainSceneObject) || !PlatformObject.Exists(s_MainBehaviour))
            {
                s_MainSceneObject = new SceneObject("__Main");
                Scenes.KeepAcrossLoads(s_MainSceneObject);
                s_MainBehaviour = s_MainSceneObject.AddComponent<MainBehaviour>();
            }
            return s_MainSceneObject!;
        }
    }

    public static MainBehaviour MainBehaviour
    {
        get
        {
            _ = MainSceneObject;
            return s_MainBehaviour!;
        }
    }

    /// <summary>Starts a per-frame routine on <see cref="MainBehaviour"/>.</summary>
    public static Routine StartCoroutine(IEnumerator routine) => MainBehaviour.StartRoutine(routine);

    /// <summary>
    /// A routine that, while <paramref name="condition"/> holds, runs <paramref name="loop"/> once per
    /// frame; the first step runs at once. It ends at the first step whose condition is false.
    /// </summary>
    public static Routine StartCoroutineLoop(Func<bool> condition, Action loop) => MainBehaviour.StartRoutine(CoroutineLoop(condition, loop));

    private static IEnumerator CoroutineLoop(Func<bool> condition, Action loop)
    {
        while (condition())
        {
            loop();
            yield return null;
        }
    }

    /// <summary>Late in every frame: gestures, script coroutines, then disposal of dead script components, then the click sound allowed again.</summary>
    public static void LateUpdate()
    {
        InputManager.Instance.LateUpdate();
        ScriptManager.Instance.LateUpdate();
        DestroyListenerManager.Instance.LateUpdate();
        // A script's silencing of the click sound lasts to the end of the frame it was set in.
        ScriptUtil.PlaySoundUpdate = true;
    }

    public static void OnApplicationPause(bool pause) => ScriptManager.Instance.OnApplicationPause(pause);

    public static void OnApplicationFocus(bool focus) => ScriptManager.Instance.OnApplicationFocus(focus);
}
