using System.Collections;
using Platform;

/// <summary>Waits for one engine wait object (a delay, an asynchronous operation, a routine) and then calls back.</summary>
public static class YieldUtil
{
    private static YieldBehaviour? instance;

    /// <summary>The shared behaviour on the kept object "__YieldUtil", made on first use (and again if it was destroyed).</summary>
    public static YieldBehaviour Instance
    {
        get
        {
            if (!PlatformObject.Exists(instance))
            {
                var obj = new SceneObject("__YieldUtil");
                Scenes.KeepAcrossLoads(obj);
                instance = obj.AddComponent<YieldBehaviour>();
            }
            return instance!;
        }
    }

    /// <summary>
    /// Waits for <paramref name="obj"/> (null: one frame), then calls <paramref name="call"/>. With a scene
    /// object the wait runs on a behaviour added to it and removed afterwards, so destroying the object
    /// first cancels the callback.
    /// </summary>
    public static Routine Start(object? obj, Action? call, SceneObject? sceneObject = null)
    {
        if (sceneObject is null) return Instance.StartYield(obj, call, false);
        return sceneObject.AddComponent<YieldBehaviour>().StartYield(obj, call, true);
    }

    public sealed class YieldBehaviour : Behaviour
    {
        public Routine StartYield(object? obj, Action? back, bool destroy) => StartRoutine(Wait(obj, back, destroy));

        private IEnumerator Wait(object? obj, Action? back, bool destroy)
        {
            yield return obj;
            if (destroy) PlatformObject.Destroy(this);
            back?.Invoke();
        }
    }
}
