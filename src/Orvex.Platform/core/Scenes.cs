namespace Platform;

/// <summary>
/// The named scenes and which of them are loaded. A scene is registered with the code that builds it;
/// loading runs that code with new objects landing in the new scene. Objects passed to
/// <see cref="KeepAcrossLoads"/> live in a scene of their own that is never unloaded.
/// </summary>
public static class Scenes
{
    public const string KeptSceneName = "KeepAcrossLoads";

    private static readonly Dictionary<string, Action<Scene>> s_Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> s_Loaded = [];
    private static Scene s_Kept = new(KeptSceneName) { m_Loaded = true };
    private static Scene s_Active = NewStartScene();
    private static Scene? s_Building;

    /// <summary>After a scene was loaded and built (with the mode it was loaded in).</summary>
    public static event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>After a scene's objects were destroyed and it left the loaded set.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>When the active scene changes (previous, new).</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    private static Scene NewStartScene()
    {
        var scene = new Scene("Untitled") { m_Loaded = true };
        s_Loaded.Add(scene);
        return scene;
    }

    internal static void Reset()
    {
        foreach (var scene in s_Loaded.ToArray()) DestroyRoots(scene);
        DestroyRoots(s_Kept);
        s_Loaded.Clear();
        s_Builders.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        s_Kept = new Scene(KeptSceneName) { m_Loaded = true };
        s_Building = null;
        s_NewObjectParent = null;
        s_Active = NewStartScene();
    }

    /// <summary>New objects go to the active scene; their transforms' roots are listed there.</summary>
    public static Scene Active => s_Active;

    /// <summary>The scene that holds the objects kept across loads.</summary>
    public static Scene Kept => s_Kept;

    public static int LoadedCount => s_Loaded.Count;

    public static Scene GetLoaded(int index) => s_Loaded[index];

    public static Scene? GetByName(string name)
    {
        foreach (var scene in s_Loaded)
            if (scene.Name == name) return scene;
        return null;
    }

    public static bool IsRegistered(string name) => s_Builders.ContainsKey(name);

    /// <summary>Registers (or replaces) the code that builds the scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_Builders[name] = build;
    }

    /// <summary>Loads the scene now; in single mode everything else is unloaded first.</summary>
    public static Scene Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!s_Builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        var scene = new Scene(name);
        var previous = s_Active;
        if (mode == SceneLoadMode.Single)
        {
            foreach (var old in s_Loaded.ToArray()) UnloadNow(old);
        }

        scene.m_Loaded = true;
        s_Loaded.Add(scene);
        if (mode == SceneLoadMode.Single) s_Active = scene;

        var outer = s_Building;
        s_Building = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
        finally
        {
            s_Building = outer;
        }

        if (mode == SceneLoadMode.Single)
        {
            try { ActiveSceneChanged?.Invoke(previous, scene); } catch (Exception e) { PlatformLog.Exception(e); }
        }
        try { SceneLoaded?.Invoke(scene, mode); } catch (Exception e) { PlatformLog.Exception(e); }
        return scene;
    }

    /// <summary>Loads the scene at the next frame's early update; the operation finishes then.</summary>
    public static AsyncOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        if (!s_Builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        var operation = new AsyncOperation();
        FrameLoop.Defer(() =>
        {
            Load(name, mode);
            operation.Finish();
        });
        return operation;
    }

    /// <summary>
    /// Unloads a loaded scene and destroys its objects. The last loaded scene cannot be unloaded; the
    /// active scene passes to the first other one.
    /// </summary>
    public static bool Unload(Scene scene)
    {
        if (!scene.m_Loaded || ReferenceEquals(scene, s_Kept)) return false;
        if (s_Loaded.Count == 1)
        {
            PlatformLog.Warning($"The scene \"{scene.Name}\" is the last one loaded and cannot be unloaded.");
            return false;
        }
        UnloadNow(scene);
        if (ReferenceEquals(scene, s_Active)) SetActiveNow(s_Loaded[0], scene);
        return true;
    }

    public static bool SetActive(Scene scene)
    {
        if (!scene.m_Loaded || ReferenceEquals(scene, s_Kept)) return false;
        if (ReferenceEquals(scene, s_Active)) return true;
        SetActiveNow(scene, s_Active);
        return true;
    }

    private static void SetActiveNow(Scene scene, Scene previous)
    {
        s_Active = scene;
        try { ActiveSceneChanged?.Invoke(previous, scene); } catch (Exception e) { PlatformLog.Exception(e); }
    }

    private static void UnloadNow(Scene scene)
    {
        DestroyRoots(scene);
        scene.m_Loaded = false;
        s_Loaded.Remove(scene);
        try { SceneUnloaded?.Invoke(scene); } catch (Exception e) { PlatformLog.Exception(e); }
    }

    private static void DestroyRoots(Scene scene)
    {
        var roots = scene.m_Roots.ToArray();
        foreach (var root in roots) PlatformObject.DestroyImmediate(root);
        scene.m_Roots.Clear();
    }

    /// <summary>Moves a root object (or the root of the given object's tree) into the kept scene.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (!PlatformObject.Exists(obj)) return;
        var root = obj.Transform.Root.SceneObject;
        if (ReferenceEquals(root.m_Scene, s_Kept)) return;
        root.m_Scene?.m_Roots.Remove(root);
        root.SetSceneRecursive(s_Kept);
        s_Kept.m_Roots.Add(root);
    }

    /// <summary>Finds a live object by its hierarchy path ("a/b") or by its name at any depth.</summary>
    public static SceneObject? Find(string path)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.m_Roots)
            {
                var found = FindIn(root, path);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject root, string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0)
        {
            foreach (var obj in root.Subtree(includeInactive: true))
                if (obj.Name == path && obj.ActiveInHierarchy) return obj;
            return null;
        }
        if (root.Name != path[..slash]) return null;
        var t = root.Transform.Find(path[(slash + 1)..]);
        return t is not null && t.SceneObject.ActiveInHierarchy ? t.SceneObject : null;
    }

    private static IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in s_Loaded) yield return scene;
        yield return s_Kept;
    }

    /// <summary>While set, new objects are made under this (inactive) parent instead of at a scene root.</summary>
    internal static Transform? s_NewObjectParent;

    internal static void AttachNewRoot(SceneObject obj)
    {
        if (s_NewObjectParent is { } parent && !parent.IsDestroyed)
        {
            var holder = parent.SceneObject;
            obj.SetSceneRecursive(holder.m_Scene);
            obj.m_Transform.m_Parent = parent;
            parent.m_Children.Add(obj.m_Transform);
            obj.PropagateActive(holder.m_ActiveInHierarchy);
            return;
        }
        var scene = s_Building ?? s_Active;
        obj.m_Scene = scene;
        scene.m_Roots.Add(obj);
        obj.PropagateActive(scene.m_Loaded);
    }

    internal static void AttachCopiedRoot(SceneObject obj)
    {
        var scene = s_Building ?? s_Active;
        obj.SetSceneRecursive(scene);
        scene.m_Roots.Add(obj);
    }
}
