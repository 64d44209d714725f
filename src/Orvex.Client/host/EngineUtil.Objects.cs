using System.Numerics;
using Platform;

/// <summary>
/// The script-facing engine library: scene objects, components, children, destruction, activity,
/// layers and transforms. Scripts pass whatever engine object they hold, so every operation takes any
/// object, resolves it to its scene object or transform and does nothing (or answers null, false, 0 or
/// the zero vector) when that gives none.
/// </summary>
public static partial class EngineUtil
{
    // ---- scene objects

    /// <summary>A new, active scene object at the root of the scene.</summary>
    public static SceneObject NewSceneObject(string name) => new(name ?? "");

    public static SceneObject? GetSceneObject(PlatformObject? obj) => MainThreadUtility.GetSceneObject(obj);

    public static Transform? GetTransform(PlatformObject? obj) => MainThreadUtility.GetTransform(obj);

    /// <summary>The names from the root down to the object, "/" between them; null without a scene object.</summary>
    public static string? GetSceneObjectFullName(PlatformObject? obj)
    {
        var sceneObject = GetSceneObject(obj);
        if (sceneObject is null) return null;
        var name = sceneObject.Name;
        for (var t = sceneObject.Transform.Parent; t is not null; t = t.Parent) name = t.SceneObject.Name + "/" + name;
        return name;
    }

    public static void SetSceneObjectName(PlatformObject? obj, string name)
    {
        if (PlatformObject.Exists(obj)) obj!.Name = name;
    }

    public static int GetSiblingIndex(PlatformObject? obj) => GetTransform(obj)?.SiblingIndex ?? 0;

    public static void SetSiblingIndex(PlatformObject? obj, int index)
    {
        if (GetTransform(obj) is { } transform) transform.SiblingIndex = index;
    }

    public static void SetAsFirstSibling(PlatformObject? obj) => GetTransform(obj)?.SetAsFirstSibling();

    public static void SetAsLastSibling(PlatformObject? obj) => GetTransform(obj)?.SetAsLastSibling();

    /// <summary>Switches a behaviour on or off; any other component, or none, changes nothing.</summary>
    public static void SetComponentEnable(PlatformObject? com, bool enable)
    {
        if (com is Behaviour behaviour && PlatformObject.Exists(behaviour)) behaviour.Enabled = enable;
    }

    public static void DontDestroyOnLoad(PlatformObject? obj)
    {
        if (GetSceneObject(obj) is { } sceneObject) Scenes.KeepAcrossLoads(sceneObject);
    }

    /// <summary>A copy made by the engine; null is an error for the caller.</summary>
    public static PlatformObject Instantiate(PlatformObject obj) => PlatformObject.Instantiate(obj);

    public static SceneObject? GetParent(PlatformObject? obj) => GetTransform(obj)?.Parent?.SceneObject;

    public static SceneComponent? GetParent(PlatformObject? obj, Type? type)
    {
        var parent = GetParent(obj);
        return parent is null || type is null ? null : parent.GetComponent(type);
    }

    // ---- components: scripts pass a type; host code uses the typed forms

    /// <summary>The component of <paramref name="type"/> on the object's scene object; never adds one.</summary>
    public static SceneComponent? GetComponent(PlatformObject? obj, Type? type) => GetComponent(obj, type, false);

    /// <summary>The same; with <paramref name="autoAdd"/> a missing component of a component type is added.</summary>
    public static SceneComponent? GetComponent(PlatformObject? obj, Type? type, bool autoAdd)
    {
        var sceneObject = GetSceneObject(obj);
        if (sceneObject is null || type is null) return null;
        var found = sceneObject.GetComponent(type);
        if (found is not null || !autoAdd || !IsAddable(type)) return found;
        return sceneObject.AddComponent(type);
    }

    public static SceneComponent? AddComponent(PlatformObject? obj, Type? type) => GetComponent(obj, type, true);

    public static SceneComponent? GetComponentInChildren(PlatformObject? obj, Type? type) => GetComponentInChildren(obj, type, false);

    public static SceneComponent? GetComponentInChildren(PlatformObject? obj, Type? type, bool includeInactive) =>
        type is null ? null : GetSceneObject(obj)?.GetComponentInChildren(type, includeInactive);

    public static SceneComponent? GetComponentInParent(PlatformObject? obj, Type? type) =>
        type is null ? null : GetSceneObject(obj)?.GetComponentInParent(type);

    public static SceneComponent[]? GetComponentsInChildren(PlatformObject? obj, Type? type) => GetComponentsInChildren(obj, type, false);

    public static SceneComponent[]? GetComponentsInChildren(PlatformObject? obj, Type? type, bool includeInactive) =>
        type is null ? null : GetSceneObject(obj)?.GetComponentsInChildren(type, includeInactive);

    public static SceneComponent[]? GetComponentsInParent(PlatformObject? obj, Type? type) => GetComponentsInParent(obj, type, false);

    public static SceneComponent[]? GetComponentsInParent(PlatformObject? obj, Type? type, bool includeInactive) =>
        type is null ? null : GetSceneObject(obj)?.GetComponentsInParent(type, includeInactive);

    /// <summary>Get-or-add: host code relies on getting a component back even where none was.</summary>
    public static T? GetComponent<T>(PlatformObject? obj) where T : SceneComponent, new() => GetComponent<T>(obj, true);

    public static T? AddComponent<T>(PlatformObject? obj) where T : SceneComponent, new() => GetComponent<T>(obj, true);

    public static T? GetComponent<T>(PlatformObject? obj, bool autoAdd) where T : SceneComponent, new()
    {
        var sceneObject = GetSceneObject(obj);
        if (sceneObject is null) return null;
        return sceneObject.GetComponent<T>() ?? (autoAdd ? sceneObject.AddComponent<T>() : null);
    }

    public static T? GetComponentInChildren<T>(PlatformObject? obj) where T : SceneComponent => GetComponentInChildren<T>(obj, false);

    public static T? GetComponentInChildren<T>(PlatformObject? obj, bool includeInactive) where T : SceneComponent =>
        GetSceneObject(obj)?.GetComponentInChildren<T>(includeInactive);

    public static T? GetComponentInParent<T>(PlatformObject? obj) where T : SceneComponent => GetSceneObject(obj)?.GetComponentInParent<T>();

    /// <summary>The component of type <typeparamref name="T"/> on the child at the path; never adds.</summary>
    public static T? FindChild<T>(PlatformObject? obj, string str) where T : class => FindChild(obj, str)?.GetComponent<T>();

    private static bool IsAddable(Type type) =>
        typeof(SceneComponent).IsAssignableFrom(type) && !type.IsAbstract && !typeof(Transform).IsAssignableFrom(type);

    // ---- children and order

    /// <summary>The object at the relative path ("a/b", each step a direct child); a null or empty path is the object itself.</summary>
    public static SceneObject? FindChild(PlatformObject? obj, string str)
    {
        var transform = GetTransform(obj);
        if (transform is null) return null;
        return string.IsNullOrEmpty(str) ? transform.SceneObject : transform.Find(str)?.SceneObject;
    }

    public static SceneComponent? FindChild(PlatformObject? obj, string str, Type? type) =>
        type is null ? null : FindChild(obj, str)?.GetComponent(type);

    public static bool HasChild(PlatformObject? obj, string str) => FindChild(obj, str) is not null;

    /// <summary>Whether the child's transform is the parent's or lies anywhere below it.</summary>
    public static bool IsChild(PlatformObject? parent, PlatformObject? child)
    {
        var parentTransform = GetTransform(parent);
        var childTransform = GetTransform(child);
        return parentTransform is not null && childTransform is not null && childTransform.IsChildOf(parentTransform);
    }

    // Declared in the order the scripts' overload numbers follow: 3, 2, 6 and 5 arguments.
    public static SceneObject? AddChild(PlatformObject? parent, PlatformObject? child, bool reset) =>
        AddChild(parent, child, Vector3.One, Vector3.Zero, Vector3.Zero, reset);

    public static SceneObject? AddChild(PlatformObject? parent, PlatformObject? child) =>
        AddChild(parent, child, Vector3.One, Vector3.Zero, Vector3.Zero, true);

    /// <summary>
    /// Moves the child under the parent keeping its world placement, gives the child alone the
    /// parent's layer and, with <paramref name="reset"/>, sets its local scale, position and angles.
    /// Without a parent transform nothing changes; the child's scene object is the result.
    /// </summary>
    public static SceneObject? AddChild(PlatformObject? parent, PlatformObject? child, Vector3 scale, Vector3 position, Vector3 angles, bool reset)
    {
        var childTransform = GetTransform(child);
        if (childTransform is null) return null;
        var parentTransform = GetTransform(parent);
        if (parentTransform is not null)
        {
            childTransform.SetParent(parentTransform, true);
            childTransform.SceneObject.Layer = parentTransform.SceneObject.Layer;
            if (reset)
            {
                childTransform.LocalScale = scale;
                childTransform.LocalPosition = position;
                childTransform.LocalEulerAngles = angles;
            }
        }
        return childTransform.SceneObject;
    }

    public static SceneObject? AddChild(PlatformObject? parent, PlatformObject? child, Vector3 scale, Vector3 position, Vector3 angles) =>
        AddChild(parent, child, scale, position, angles, true);

    /// <summary>Destroys every child at the end of the frame and detaches them now, so the object has no children at once.</summary>
    public static void ClearChildren(PlatformObject? obj) => ClearChildren(obj, false);

    public static void ClearChildrenImmediate(PlatformObject? obj) => ClearChildren(obj, true);

    private static void ClearChildren(PlatformObject? obj, bool immediate)
    {
        var transform = GetTransform(obj);
        if (transform is null) return;
        int count = transform.ChildCount;
        var children = new SceneObject[count];
        for (int i = 0; i < count; i++) children[i] = transform.GetChild(i).SceneObject;
        foreach (var child in children)
        {
            if (immediate) PlatformObject.DestroyImmediate(child);
            else PlatformObject.Destroy(child);
        }
        transform.DetachChildren();
    }

    public static void SortTransform(PlatformObject? obj) => SortTransform(obj, SortByName);

    /// <summary>Orders the direct children by <paramref name="comparison"/>.</summary>
    public static void SortTransform(PlatformObject? obj, Comparison<Transform> comparison)
    {
        var transform = GetTransform(obj);
        if (transform is null || comparison is null || transform.ChildCount == 0) return;
        var children = new List<Transform>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++) children.Add(transform.GetChild(i));
        children.Sort(comparison);
        foreach (var child in children) child.SetAsLastSibling();
    }

    /// <summary>By name under the process culture (the client runs in the invariant culture).</summary>
    public static int SortByName(Transform a, Transform b) =>
        string.Compare(a?.SceneObject.Name, b?.SceneObject.Name, StringComparison.CurrentCulture);

    public static int ReverseSortByName(Transform a, Transform b) => SortByName(b, a);

    // ---- destruction and enabling

    public static bool Destroy(PlatformObject? obj)
    {
        if (obj is null) return false;
        PlatformObject.Destroy(obj);
        return true;
    }

    public static bool Destroy(PlatformObject? obj, float delay)
    {
        if (obj is null) return false;
        PlatformObject.Destroy(obj, delay);
        return true;
    }

    public static bool DestroyImmediate(PlatformObject? obj)
    {
        if (obj is null) return false;
        PlatformObject.DestroyImmediate(obj);
        return true;
    }

    /// <summary>The layer keeps no assets apart from other objects, so the flag changes nothing here.</summary>
    public static bool DestroyImmediate(PlatformObject? obj, bool allowDestroyingAssets) => DestroyImmediate(obj);

    public static void DestroyComponents(PlatformObject? obj, Type? type) => DestroyAll(type is null ? null : GetSceneObject(obj)?.GetComponents(type));

    public static void DestroyComponentsInChildren(PlatformObject? obj, Type? type, bool includeInactive) =>
        DestroyAll(GetComponentsInChildren(obj, type, includeInactive));

    public static void DestroyComponentsInParent(PlatformObject? obj, Type? type, bool includeInactive) =>
        DestroyAll(GetComponentsInParent(obj, type, includeInactive));

    private static void DestroyAll(SceneComponent[]? components)
    {
        if (components is null) return;
        foreach (var component in components) PlatformObject.DestroyImmediate(component);
    }

    public static void SetComponentsEnabled(PlatformObject? obj, Type? type, bool enabled) =>
        EnableAll(type is null ? null : GetSceneObject(obj)?.GetComponents(type), enabled);

    public static void SetComponentsInChildrenEnabled(PlatformObject? obj, Type? type, bool enabled, bool includeInactive) =>
        EnableAll(GetComponentsInChildren(obj, type, includeInactive), enabled);

    public static void SetComponentsInParentEnabled(PlatformObject? obj, Type? type, bool enabled, bool includeInactive) =>
        EnableAll(GetComponentsInParent(obj, type, includeInactive), enabled);

    // Only behaviours can be switched; other components are left as they are.
    private static void EnableAll(SceneComponent[]? components, bool enabled)
    {
        if (components is null) return;
        foreach (var component in components)
            if (component is Behaviour behaviour) behaviour.Enabled = enabled;
    }

    // ---- activity and layers

    /// <summary>Sets the object's own active flag, only when it differs (an inactive parent may still hide it).</summary>
    public static void SetActive(PlatformObject? obj, bool active)
    {
        var sceneObject = GetSceneObject(obj);
        if (sceneObject is not null && sceneObject.ActiveSelf != active) sceneObject.SetActive(active);
    }

    public static void Activate(PlatformObject? obj) => SetActive(obj, true);

    public static void Deactivate(PlatformObject? obj) => SetActive(obj, false);

    /// <summary>The object's own flag, not whether its ancestors are active.</summary>
    public static bool IsActive(PlatformObject? obj) => GetSceneObject(obj)?.ActiveSelf ?? false;

    public static void SetLayer(PlatformObject? obj, int layer, bool includeChild) => MainThreadUtility.SetLayer(obj, layer, includeChild);

    public static void SetLayer(PlatformObject? obj, string layer, bool includeChild) => MainThreadUtility.SetLayer(obj, layer, includeChild);

    // ---- transforms: a one-axis setter writes the whole vector back with that axis replaced

    public static void SetPosition(PlatformObject? obj, float x, float y, float z) => SetPosition(obj, new Vector3(x, y, z));

    public static void SetPosition(PlatformObject? obj, Vector3 position)
    {
        if (GetTransform(obj) is { } t) t.Position = position;
    }

    public static void SetPositionX(PlatformObject? obj, float x)
    {
        if (GetTransform(obj) is { } t) t.Position = t.Position with { X = x };
    }

    public static void SetPositionY(PlatformObject? obj, float y)
    {
        if (GetTransform(obj) is { } t) t.Position = t.Position with { Y = y };
    }

    public static void SetPositionZ(PlatformObject? obj, float z)
    {
        if (GetTransform(obj) is { } t) t.Position = t.Position with { Z = z };
    }

    public static Vector3 GetPosition(PlatformObject? obj) => GetTransform(obj)?.Position ?? Vector3.Zero;

    public static float GetPositionX(PlatformObject? obj) => GetPosition(obj).X;

    public static float GetPositionY(PlatformObject? obj) => GetPosition(obj).Y;

    public static float GetPositionZ(PlatformObject? obj) => GetPosition(obj).Z;

    public static void SetLocalPosition(PlatformObject? obj, float x, float y, float z) => SetLocalPosition(obj, new Vector3(x, y, z));

    public static void SetLocalPosition(PlatformObject? obj, Vector3 position)
    {
        if (GetTransform(obj) is { } t) t.LocalPosition = position;
    }

    public static void SetLocalPositionX(PlatformObject? obj, float x)
    {
        if (GetTransform(obj) is { } t) t.LocalPosition = t.LocalPosition with { X = x };
    }

    public static void SetLocalPositionY(PlatformObject? obj, float y)
    {
        if (GetTransform(obj) is { } t) t.LocalPosition = t.LocalPosition with { Y = y };
    }

    public static void SetLocalPositionZ(PlatformObject? obj, float z)
    {
        if (GetTransform(obj) is { } t) t.LocalPosition = t.LocalPosition with { Z = z };
    }

    public static Vector3 GetLocalPosition(PlatformObject? obj) => GetTransform(obj)?.LocalPosition ?? Vector3.Zero;

    public static float GetLocalPositionX(PlatformObject? obj) => GetLocalPosition(obj).X;

    public static float GetLocalPositionY(PlatformObject? obj) => GetLocalPosition(obj).Y;

    public static float GetLocalPositionZ(PlatformObject? obj) => GetLocalPosition(obj).Z;

    public static void SetLocalScale(PlatformObject? obj, float x, float y, float z) => SetLocalScale(obj, new Vector3(x, y, z));

    public static void SetLocalScale(PlatformObject? obj, Vector3 scale)
    {
        if (GetTransform(obj) is { } t) t.LocalScale = scale;
    }

    /// <summary>The same scale on all three axes.</summary>
    public static void SetLocalScale(PlatformObject? obj, float scale) => SetLocalScale(obj, new Vector3(scale));

    public static void SetLocalScaleX(PlatformObject? obj, float x)
    {
        if (GetTransform(obj) is { } t) t.LocalScale = t.LocalScale with { X = x };
    }

    public static void SetLocalScaleY(PlatformObject? obj, float y)
    {
        if (GetTransform(obj) is { } t) t.LocalScale = t.LocalScale with { Y = y };
    }

    public static void SetLocalScaleZ(PlatformObject? obj, float z)
    {
        if (GetTransform(obj) is { } t) t.LocalScale = t.LocalScale with { Z = z };
    }

    public static Vector3 GetLocalScale(PlatformObject? obj) => GetTransform(obj)?.LocalScale ?? Vector3.Zero;

    public static float GetLocalScaleX(PlatformObject? obj) => GetLocalScale(obj).X;

    public static float GetLocalScaleY(PlatformObject? obj) => GetLocalScale(obj).Y;

    public static float GetLocalScaleZ(PlatformObject? obj) => GetLocalScale(obj).Z;

    public static void SetLocalEulerAngles(PlatformObject? obj, float x, float y, float z) => SetLocalEulerAngles(obj, new Vector3(x, y, z));

    public static void SetLocalEulerAngles(PlatformObject? obj, Vector3 angles)
    {
        if (GetTransform(obj) is { } t) t.LocalEulerAngles = angles;
    }

    public static void SetLocalEulerAnglesX(PlatformObject? obj, float x)
    {
        if (GetTransform(obj) is { } t) t.LocalEulerAngles = t.LocalEulerAngles with { X = x };
    }

    public static void SetLocalEulerAnglesY(PlatformObject? obj, float y)
    {
        if (GetTransform(obj) is { } t) t.LocalEulerAngles = t.LocalEulerAngles with { Y = y };
    }

    public static void SetLocalEulerAnglesZ(PlatformObject? obj, float z)
    {
        if (GetTransform(obj) is { } t) t.LocalEulerAngles = t.LocalEulerAngles with { Z = z };
    }

    public static Vector3 GetLocalEulerAngles(PlatformObject? obj) => GetTransform(obj)?.LocalEulerAngles ?? Vector3.Zero;

    public static float GetLocalEulerAnglesX(PlatformObject? obj) => GetLocalEulerAngles(obj).X;

    public static float GetLocalEulerAnglesY(PlatformObject? obj) => GetLocalEulerAngles(obj).Y;

    public static float GetLocalEulerAnglesZ(PlatformObject? obj) => GetLocalEulerAngles(obj).Z;
}
