using System.Globalization;
using System.Text;
using Platform;

/// <summary>
/// The main thread and small engine helpers: handing work to the main thread from any thread,
/// inserting runners into the phases of the frame loop, resolving engine objects to their scene
/// objects and transforms, layers over object trees, byte counts as text, and sets of numbered
/// flags packed six to a character.
/// </summary>
public static class MainThreadUtility
{
    public const double KB_LENGTH = 1024;
    public const double MB_LENGTH = 1048576;
    public const double GB_LENGTH = 1073741824;
    public const double TB_LENGTH = 1099511627776;

    /// <summary>The flag alphabet: a character's position (0 to 63) holds six flags.</summary>
    public const string base64 = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz!@";

    /// <summary>The main thread's context, captured by <see cref="Init"/>; null before.</summary>
    public static SynchronizationContext? MainSynchronizationContext;

    /// <summary>The main thread's managed id, captured by <see cref="Init"/>; 0 before.</summary>
    public static int MainTheradId;

    /// <summary>Captures the calling thread as the main thread; the host calls it once before the first scene loads.</summary>
    public static void Init()
    {
        MainTheradId = Environment.CurrentManagedThreadId;
        MainSynchronizationContext = SynchronizationContext.Current;
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainTheradId;

    /// <summary>Runs at once on the main thread; from other threads posts to the main thread (dropped before Init).</summary>
    public static void RunOnMainThread(Action? action)
    {
        if (action is null) return;
        if (IsMainThread)
        {
            action();
            return;
        }
        MainSynchronizationContext?.Post(static state => ((Action)state!)(), action);
    }

    public static void RunOnMainThread(Action<object?>? action, object? state)
    {
        if (action is null) return;
        if (IsMainThread)
        {
            action(state);
            return;
        }
        MainSynchronizationContext?.Post(s => action(s), state);
    }

    public static PlatformType PlatformType => PlatformType.Android;

    /// <summary>The transform of a component or scene object; null for null, destroyed or other objects.</summary>
    public static Transform? GetTransform(object? obj) => obj switch
    {
        SceneComponent c when PlatformObject.Exists(c) => c.Transform,
        SceneObject o when PlatformObject.Exists(o) => o.Transform,
        _ => null,
    };

    /// <summary>The scene object of a component or scene object; null for null, destroyed or other objects.</summary>
    public static SceneObject? GetSceneObject(object? obj) => obj switch
    {
        SceneComponent c when PlatformObject.Exists(c) => c.SceneObject,
        SceneObject o when PlatformObject.Exists(o) => o,
        _ => null,
    };

    public static void SetLayer(object? obj, string layerName, bool includeChild) =>
        SetLayer(obj, LayerTable.IndexOf(layerName), includeChild);

    public static void SetLayer(object? obj, int layer, bool includeChild)
    {
        var transform = GetTransform(obj);
        if (transform is null) return;
        // An unknown layer name gives -1; no object can be on it, so nothing changes.
        if ((uint)layer > 31)
        {
            logger.error($"SetLayer: layer {layer} is not a layer number from 0 to 31");
            return;
        }
        SetLayerTree(transform, layer, includeChild);
    }

    private static void SetLayerTree(Transform transform, int layer, bool includeChild)
    {
        transform.SceneObject.Layer = layer;
        if (!includeChild) return;
        for (int i = 0; i < transform.ChildCount; i++) SetLayerTree(transform.GetChild(i), layer, true);
    }

    public static string GetMemory(long bytes)
    {
        if (bytes < MB_LENGTH) return string.Format(CultureInfo.InvariantCulture, "{0:f2} KB", bytes / KB_LENGTH);
        if (bytes < GB_LENGTH) return string.Format(CultureInfo.InvariantCulture, "{0:f2} MB", bytes / MB_LENGTH);
        if (bytes < TB_LENGTH) return string.Format(CultureInfo.InvariantCulture, "{0:f2} GB", bytes / GB_LENGTH);
        return string.Format(CultureInfo.InvariantCulture, "{0:f2} TB", bytes / TB_LENGTH);
    }

    public static bool HasBase64Flag(string? text, int index)
    {
        if (string.IsNullOrEmpty(text) || index < 0) return false;
        int at = index / 6;
        if (at >= text.Length) return false;
        return (base64.IndexOf(text[at]) & (1 << (index % 6))) != 0;
    }

    public static string SetBase64Flag(string? text, int index, bool flag)
    {
        text ??= "";
        if (index < 0) return text;
        int at = index / 6, bit = 1 << (index % 6);
        if (flag)
        {
            if (HasBase64Flag(text, index)) return text;
            var sb = new StringBuilder(text);
            while (sb.Length <= at) sb.Append('0');
            int value = Math.Max(0, base64.IndexOf(sb[at]));
            sb[at] = base64[value | bit];
            return sb.ToString();
        }
        if (!HasBase64Flag(text, index)) return text;
        var chars = text.ToCharArray();
        chars[at] = base64[base64.IndexOf(chars[at]) & ~bit];
        return new string(chars);
    }

    /// <summary>The union of two flag sets: flag2 with every flag of flag1 set in it.</summary>
    public static string MergeBase64Flag(string? flag1, string? flag2)
    {
        if (string.IsNullOrEmpty(flag1)) return flag2 ?? "";
        if (string.IsNullOrEmpty(flag2)) return flag1;
        var result = flag2;
        for (int i = 0; i < 6 * flag1.Length; i++)
            if (HasBase64Flag(flag1, i)) result = SetBase64Flag(result, i, true);
        return result;
    }

    public static void AddPreUpdateRunner(Type runnerType, Action update) => AddLoopRunner(typeof(FrameLoop.PreUpdate), runnerType, update);
    public static void AddUpdateRunner(Type runnerType, Action update) => AddLoopRunner(typeof(FrameLoop.Update), runnerType, update);
    public static void AddPreLateUpdateRunner(Type runnerType, Action update) => AddLoopRunner(typeof(FrameLoop.PreLateUpdate), runnerType, update);
    public static void AddPostLateUpdateRunner(Type runnerType, Action update) => AddLoopRunner(typeof(FrameLoop.PostLateUpdate), runnerType, update);
    public static void AddFixedUpdateRunner(Type runnerType, Action update) => AddLoopRunner(typeof(FrameLoop.FixedUpdate), runnerType, update);

    public static void DelPreUpdateRunner(Type runnerType) => DelLoopRunner(typeof(FrameLoop.PreUpdate), runnerType);
    public static void DelUpdateRunner(Type runnerType) => DelLoopRunner(typeof(FrameLoop.Update), runnerType);
    public static void DelPreLateUpdateRunner(Type runnerType) => DelLoopRunner(typeof(FrameLoop.PreLateUpdate), runnerType);
    public static void DelPostLateUpdateRunner(Type runnerType) => DelLoopRunner(typeof(FrameLoop.PostLateUpdate), runnerType);
    public static void DelFixedUpdateRunner(Type runnerType) => DelLoopRunner(typeof(FrameLoop.FixedUpdate), runnerType);

    /// <summary>The index of the first runner of <paramref name="type"/> in the list; -1 when absent or for no list.</summary>
    public static int FindLoopSystemIndex(IReadOnlyList<FrameRunner>? list, Type type)
    {
        if (list is null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Type == type) return i;
        return -1;
    }

    /// <summary>Puts a runner into a phase: in place of the one of the same type, or last.</summary>
    public static void AddLoopRunner(Type loopType, Type runnerType, Action action) => Phase(loopType).Set(runnerType, action);

    public static void DelLoopRunner(Type loopType, Type runnerType) => Phase(loopType).Remove(runnerType);

    private static FramePhase Phase(Type loopType) =>
        FrameLoop.GetPhase(loopType) ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "没有找到LoopType : {0}", loopType));
}
