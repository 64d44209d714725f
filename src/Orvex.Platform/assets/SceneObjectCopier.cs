using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>
/// Copies a scene object tree. Component fields are copied as they are, except that references to
/// objects and components inside the copied tree point to their copies, and arrays and lists are
/// copied, and the authored records in them (plain [Serializable] classes) with them, so the copy
/// never shares a collection or a record with the original.
/// </summary>
internal static class SceneObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_Fields = [];

    public static SceneObject Copy(SceneObject original, Transform? parent)
    {
        var map = new Dictionary<PlatformObject, PlatformObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var pair in map)
            if (pair.Value is SceneComponent component and not Transform) Remap(component, map);

        // Placed while inactive in the hierarchy, so hooks run once, after the whole tree exists.
        if (parent is not null)
        {
            copy.m_Scene = parent.SceneObject.m_Scene;
            copy.SetSceneRecursive(copy.m_Scene);
            copy.m_Transform.m_Parent = parent;
            parent.m_Children.Add(copy.m_Transform);
        }
        else
        {
            Scenes.AttachCopiedRoot(copy);
        }
        bool parentActive = parent is null ? (copy.m_Scene?.m_Loaded ?? false) : parent.SceneObject.m_ActiveInHierarchy;
        copy.PropagateActive(parentActive);
        return copy;
    }

    // Parents before children, each object's children appended in order; a stack of its own, since
    // the tree may be deeper than the call stack.
    private static SceneObject CopyTree(SceneObject original, Dictionary<PlatformObject, PlatformObject> map)
    {
        var root = CopyNode(original, map);
        var pending = new Stack<(SceneObject Original, SceneObject Copy)>();
        pending.Push((original, root));
        while (pending.TryPop(out var pair))
        {
            var transform = pair.Copy.m_Transform;
            foreach (var child in pair.Original.m_Transform.m_Children)
            {
                var childCopy = CopyNode(child.SceneObject, map);
                childCopy.m_Transform.m_Parent = transform;
                transform.m_Children.Add(childCopy.m_Transform);
                pending.Push((child.SceneObject, childCopy));
            }
        }
        return root;
    }

    private static SceneObject CopyNode(SceneObject original, Dictionary<PlatformObject, PlatformObject> map)
    {
        var transform = (Transform)Activator.CreateInstance(original.m_Transform.GetType(), nonPublic: true)!;
        var copy = new SceneObject(original.Name, transform, attach: false)
        {
            Layer = original.Layer,
        };
        copy.m_ActiveSelf = original.m_ActiveSelf;
        transform.CopyPlacementFrom(original.m_Transform);
        map[original] = copy;
        map[original.m_Transform] = transform;

        foreach (var component in original.m_Components)
        {
            if (component is Transform || component.m_Destroyed) continue;
            var c = (SceneComponent)CloneShallow(component);
            c.ResetAfterCopy(copy);
            copy.m_Components.Add(c);
            map[component] = c;
        }
        return copy;
    }

    private static readonly MethodInfo s_MemberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneShallow(object o) => s_MemberwiseClone.Invoke(o, null)!;

    private static void Remap(SceneComponent component, Dictionary<PlatformObject, PlatformObject> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is not null) field.SetValue(component, Remapped(value, map, 0));
        }
    }

    // Records nest no deeper than templates can author them.
    private const int c_MaxRecordDepth = Assets.SerializedFields.MaxDepth;

    /// <summary>
    /// The value as the copy holds it: objects of the copied tree become their copies, and lists and
    /// authored records (plain [Serializable] classes of ours) become copies of their own with their
    /// references remapped, so a copy never shares them with its original.
    /// </summary>
    private static object Remapped(object value, Dictionary<PlatformObject, PlatformObject> map, int depth)
    {
        switch (value)
        {
            case PlatformObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (int i = 0; i < arrayCopy.Length; i++)
                    if (arrayCopy.GetValue(i) is { } item) arrayCopy.SetValue(Remapped(item, map, depth), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                for (int i = 0; i < listCopy.Count; i++)
                    if (listCopy[i] is { } item) listCopy[i] = Remapped(item, map, depth);
                return listCopy;
            default:
                if (depth >= c_MaxRecordDepth || !IsRecord(value.GetType())) return value;
                var record = CloneShallow(value);
                foreach (var field in RecordFieldsOf(value.GetType()))
                    if (field.GetValue(record) is { } inner) field.SetValue(record, Remapped(inner, map, depth + 1));
                return record;
        }
    }

    private static bool IsRecord(Type type)
    {
        if (!type.IsClass || type.IsArray || !type.IsDefined(typeof(SerializableAttribute), false) || typeof(Delegate).IsAssignableFrom(type)) return false;
        var ns = type.Namespace ?? "";
        return !ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("Microsoft", StringComparison.Ordinal);
    }

    private static FieldInfo[] RecordFieldsOf(Type type)
    {
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            fields = [.. list];
            s_Fields[type] = fields;
            return fields;
        }
    }

    /// <summary>Instance fields declared below SceneComponent; the layer's own bookkeeping is reset separately.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(SceneComponent); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            fields = [.. list];
            s_Fields[type] = fields;
            return fields;
        }
    }
}
