using System.Reflection;

namespace Platform;

/// <summary>
/// A node of the scene: a name, its own active flag, a layer, a <see cref="Transform"/> and components.
/// It is active in the hierarchy when it and all its ancestors are active and its scene is loaded.
/// Components of an inactive object wait: they are created and enabled when the object first becomes
/// active in the hierarchy. The walks over a subtree keep their own stack, since a hierarchy may be
/// deeper than the call stack.
/// </summary>
public sealed class SceneObject : PlatformObject
{
    // Frames of activation walks: hooks may start other walks, each of which works above the frames
    // of the one it interrupted and leaves them as it found them.
    [ThreadStatic] private static List<(SceneObject Obj, bool Now, int Next)>? t_ActivationFrames;

    internal readonly List<SceneComponent> m_Components = new(4);
    internal Transform m_Transform;
    internal Scene? m_Scene;
    internal bool m_ActiveSelf = true;
    internal bool m_ActiveInHierarchy;
    // Bumped whenever the component list changes, so caches of "which components are here" know when to look again.
    internal int m_ComponentVersion;

    /// <summary>
    /// Bumped whenever any object's components, parent, sibling order or activity changes, or a behaviour is
    /// switched on or off: caches built by walking object trees (the UI's hit lists) are current while it stays.
    /// </summary>
    internal static int s_StructureVersion;
    private int m_Layer;

    public SceneObject() : this("SceneObject") { }

    /// <summary>A new active object at the root of the scene being built, or else of the active scene.</summary>
    public SceneObject(string name) : this(name, null, true) { }

    /// <summary>A new object whose transform is of type <typeparamref name="T"/> placed first (for UI objects).</summary>
    public static SceneObject Create<T>(string name) where T : Transform, new()
    {
        var obj = new SceneObject(name, new T(), true);
        return obj;
    }

    internal SceneObject(string name, Transform? transform, bool attach)
    {
        Name = name;
        m_Transform = transform ?? new Transform();
        m_Transform.m_SceneObject = this;
        m_Transform.m_Created = true;
        m_Components.Add(m_Transform);
        if (attach) Scenes.AttachNewRoot(this);
    }

    public Transform Transform => m_Transform;

    public Scene? Scene => m_Scene;

    /// <summary>The object's own flag; it may still be hidden by an inactive ancestor.</summary>
    public bool ActiveSelf => m_ActiveSelf;

    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    /// <summary>Layer number 0 to 31; names are in <see cref="LayerTable"/>.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            m_Layer = value;
        }
    }

    public int ComponentCount => m_Components.Count;

    public SceneComponent GetComponentAt(int index) => m_Components[index];

    public void SetActive(bool active)
    {
        if (m_Destroyed || m_Dying || m_ActiveSelf == active) return;
        m_ActiveSelf = active;
        var parent = m_Transform.m_Parent;
        bool parentActive = parent is null ? (m_Scene?.m_Loaded ?? false) : parent.m_SceneObject!.m_ActiveInHierarchy;
        if (parentActive) PropagateActive(active);
    }

    /// <summary>
    /// Brings this subtree's hierarchy flags in line with <paramref name="parentActive"/>, parents before
    /// children, children in order. A subtree whose hooks change its root's state on the way is left
    /// to the change that they made.
    /// </summary>
    internal void PropagateActive(bool parentActive)
    {
        if (!ApplyActive(parentActive, out bool now) || m_Transform.m_Children.Count == 0) return;
        var frames = t_ActivationFrames ??= [];
        int bottom = frames.Count;
        frames.Add((this, now, 0));
        try
        {
            while (frames.Count > bottom)
            {
                var (obj, objNow, next) = frames[^1];
                var children = obj.m_Transform.m_Children;
                if (next >= children.Count || obj.m_ActiveInHierarchy != objNow || obj.m_Destroyed)
                {
                    frames.RemoveAt(frames.Count - 1);
                    continue;
                }
                frames[^1] = (obj, objNow, next + 1);
                var child = children[next].m_SceneObject!;
                if (child.ApplyActive(objNow, out bool childNow) && child.m_Transform.m_Children.Count > 0)
                    frames.Add((child, childNow, 0));
            }
        }
        finally
        {
            frames.RemoveRange(bottom, frames.Count - bottom);
        }
    }

    // This object's own part of the walk; false when its children need no visit.
    private bool ApplyActive(bool parentActive, out bool now)
    {
        now = parentActive && m_ActiveSelf;
        if (now == m_ActiveInHierarchy || m_Destroyed) return false;
        m_ActiveInHierarchy = now;
        s_StructureVersion++;
        var components = m_Components;
        if (now)
        {
            for (int i = 0; i < components.Count; i++)
            {
                components[i].Activate();
                if (!m_ActiveInHierarchy || m_Destroyed) return false; // a hook deactivated or destroyed us
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].LeaveLive();
        }
        return true;
    }

    public T AddComponent<T>() where T : SceneComponent, new() => (T)Attach(new T());

    public SceneComponent AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        return Attach((SceneComponent)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private SceneComponent Attach(SceneComponent component)
    {
        if (m_Destroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        if (component is Transform transform) return ReplaceTransform(transform);
        component.m_SceneObject = this;
        m_Components.Add(component);
        m_ComponentVersion++;
        s_StructureVersion++;
        if (m_ActiveInHierarchy) component.Activate();
        return component;
    }

    /// <summary>
    /// A transform of a derived type (a UI rectangle) takes the plain transform's place, keeping the
    /// placement, the parent, the sibling position and the children. An object has one transform only.
    /// </summary>
    private Transform ReplaceTransform(Transform replacement)
    {
        var old = m_Transform;
        if (old.GetType() != typeof(Transform) || replacement.GetType() == typeof(Transform))
            throw new InvalidOperationException($"\"{Name}\" already has a {old.GetType().Name}; a scene object has exactly one transform.");
        replacement.m_SceneObject = this;
        replacement.m_Created = true;
        replacement.CopyPlacementFrom(old);
        replacement.m_Parent = old.m_Parent;
        if (old.m_Parent is { } parent) parent.m_Children[parent.m_Children.IndexOf(old)] = replacement;
        replacement.m_Children.AddRange(old.m_Children);
        foreach (var child in replacement.m_Children) child.m_Parent = replacement;
        old.m_Children.Clear();
        old.m_Parent = null;
        old.m_Destroyed = true;
        m_Transform = replacement;
        m_Components[0] = replacement;
        m_ComponentVersion++;
        s_StructureVersion++;
        replacement.Invalidate();
        replacement.AfterReplacing();
        if (m_ActiveInHierarchy) replacement.Activate();
        return replacement;
    }

    internal void RemoveComponent(SceneComponent component)
    {
        m_Components.Remove(component);
        m_ComponentVersion++;
        s_StructureVersion++;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var components = m_Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T found && !components[i].m_Destroyed) return found;
        return null;
    }

    public SceneComponent? GetComponent(Type type)
    {
        var components = m_Components;
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].m_Destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    /// <summary>Appends the components of <paramref name="type"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents(Type type, List<SceneComponent> results)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.m_Destroyed) results.Add(c);
    }

    public SceneComponent[] GetComponents(Type type)
    {
        var list = new List<SceneComponent>();
        GetComponents(type, list);
        return [.. list];
    }

    /// <summary>The first component of <paramref name="type"/> here or below, depth first.</summary>
    public SceneComponent? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        foreach (var obj in Subtree(includeInactive))
        {
            var found = obj.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : SceneComponent =>
        (T?)GetComponentInChildren(typeof(T), includeInactive);

    public SceneComponent[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var list = new List<SceneComponent>();
        GetComponentsInChildren(type, list, includeInactive);
        return [.. list];
    }

    [ThreadStatic] private static Stack<SceneObject>? t_Walk;

    /// <summary>Appends the components of <paramref name="type"/> here and below, depth first, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren(Type type, List<SceneComponent> results, bool includeInactive = false)
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        // One walk stack per thread (shared with SetSceneRecursive); nothing in either walk calls out, so walks never nest.
        var pending = t_Walk ??= new Stack<SceneObject>();
        pending.Clear();
        pending.Push(this);
        while (pending.TryPop(out var obj))
        {
            obj.GetComponents(type, results);
            var children = obj.m_Transform.m_Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].m_SceneObject!;
                if (includeInactive || child.m_ActiveInHierarchy) pending.Push(child);
            }
        }
    }

    /// <summary>This object and those below it, depth first, children in order; inactive subtrees only when asked.</summary>
    internal IEnumerable<SceneObject> Subtree(bool includeInactive)
    {
        if (!includeInactive && !m_ActiveInHierarchy) yield break;
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.TryPop(out var obj))
        {
            yield return obj;
            var children = obj.m_Transform.m_Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].m_SceneObject!;
                if (includeInactive || child.m_ActiveInHierarchy) pending.Push(child);
            }
        }
    }

    /// <summary>The first component of <paramref name="type"/> here or on an ancestor.</summary>
    public SceneComponent? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var obj = t.m_SceneObject!;
            if (!includeInactive && !obj.m_ActiveInHierarchy) continue;
            var found = obj.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : SceneComponent =>
        (T?)GetComponentInParent(typeof(T), includeInactive);

    public SceneComponent[] GetComponentsInParent(Type type, bool includeInactive = false)
    {
        var list = new List<SceneComponent>();
        for (var t = m_Transform; t is not null; t = t.m_Parent)
        {
            var obj = t.m_SceneObject!;
            if (!includeInactive && !obj.m_ActiveInHierarchy) continue;
            obj.GetComponents(type, list);
        }
        return [.. list];
    }

    private static readonly Dictionary<(Type, string), MethodInfo?> s_Messages = [];

    /// <summary>
    /// Calls the method named <paramref name="method"/> (no parameter, or one that takes
    /// <paramref name="argument"/>) on every live behaviour of this object that has one.
    /// </summary>
    public void SendMessage(string method, object? argument = null) => SendMessage(method, argument, false);

    /// <summary>
    /// As <see cref="SendMessage(string, object?)"/>; with <paramref name="includeInactive"/> also on an
    /// inactive object and on its behaviours that are switched off (a pool tells its parked objects so).
    /// </summary>
    public void SendMessage(string method, object? argument, bool includeInactive)
    {
        if (m_Destroyed || (!includeInactive && !m_ActiveInHierarchy)) return;
        int count = m_Components.Count;
        // A snapshot, since a receiver may add or remove components; rented, so a message costs no garbage.
        var components = System.Buffers.ArrayPool<SceneComponent>.Shared.Rent(count);
        try
        {
            m_Components.CopyTo(components);
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.m_Destroyed || c is not Behaviour behaviour || (!includeInactive && !behaviour.IsActiveAndEnabled)) continue;
                var target = FindMessage(c.GetType(), method);
                if (target is null) continue;
                try
                {
                    target.Invoke(c, target.GetParameters().Length == 0 ? null : [argument]);
                }
                catch (TargetInvocationException e)
                {
                    PlatformLog.Exception(e.InnerException ?? e);
                }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<SceneComponent>.Shared.Return(components, clearArray: true);
        }
    }

    private static MethodInfo? FindMessage(Type type, string name)
    {
        lock (s_Messages)
        {
            if (s_Messages.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters) { found = m; break; }
            s_Messages[(type, name)] = found;
            return found;
        }
    }

    private protected override void DestroyNow()
    {
        m_Dying = true;
        if (m_ActiveInHierarchy) PropagateActive(false);
        var parent = m_Transform.m_Parent;
        if (parent is not null) parent.m_Children.Remove(m_Transform);
        else m_Scene?.m_Roots.Remove(this);
        m_Transform.m_Parent = null;
        TearDownTree();
    }

    // Each object's components go first, then its children in order, each with its whole subtree; an
    // object counts as destroyed once everything below it is.
    private void TearDownTree()
    {
        var frames = new Stack<(SceneObject Obj, int Next)>();
        frames.Push((this, -1));
        while (frames.TryPop(out var frame))
        {
            var (obj, next) = frame;
            if (next < 0)
            {
                obj.m_Dying = true;
                var components = obj.m_Components;
                for (int i = components.Count - 1; i >= 0; i--)
                    if (i < components.Count) components[i].Teardown();
                frames.Push((obj, 0));
                continue;
            }
            var children = obj.m_Transform.m_Children;
            if (next < children.Count)
            {
                frames.Push((obj, next + 1));
                frames.Push((children[next].m_SceneObject!, -1));
                continue;
            }
            children.Clear();
            obj.m_Scene = null;
            obj.m_Destroyed = true;
            obj.m_Dying = false;
        }
    }

    // Without an iterator, since pools move objects to and from the scene root every frame.
    internal void SetSceneRecursive(Scene? scene)
    {
        m_Scene = scene;
        if (m_Transform.m_Children.Count == 0) return;
        var pending = t_Walk ??= new Stack<SceneObject>();
        pending.Clear();
        pending.Push(this);
        while (pending.TryPop(out var obj))
        {
            obj.m_Scene = scene;
            var children = obj.m_Transform.m_Children;
            for (int i = children.Count - 1; i >= 0; i--) pending.Push(children[i].m_SceneObject!);
        }
    }

    private protected override PlatformObject CloneObject(Transform? parent) => SceneObjectCopier.Copy(this, parent);
}
