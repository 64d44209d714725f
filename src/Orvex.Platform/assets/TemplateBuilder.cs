using System.Numerics;
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// Makes the scene objects of a checked template under a parent (an inactive holder, so no hook of a
/// template's components ever runs; copies made with Instantiate run theirs). Objects and components
/// are made first and their fields set afterwards, so references may point forwards in the tree.
/// What cannot be made (an unregistered component type, an unknown field, a value of the wrong shape)
/// is left out with a warning, as an old client meets newer content.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly Dictionary<long, PlatformObject> m_Ids = [];
    private readonly List<(SceneComponent Component, JsonElement Fields, string Path)> m_Fields = [];
    private readonly Func<string, string, Type, PlatformObject?> m_FindAsset;
    private readonly string m_Source;

    private TemplateBuilder(string source, Func<string, string, Type, PlatformObject?> findAsset)
    {
        m_Source = source;
        m_FindAsset = findAsset;
    }

    /// <summary>Builds the tree; <paramref name="findAsset"/> answers (bundle or "", asset name, wanted type).</summary>
    public static SceneObject Build(TemplateNode template, Transform holder, string source, Func<string, string, Type, PlatformObject?> findAsset)
    {
        var builder = new TemplateBuilder(source, findAsset);
        var outer = Scenes.s_NewObjectParent;
        Scenes.s_NewObjectParent = holder;
        SceneObject root;
        try
        {
            root = builder.MakeObject(template.Root, holder, "");
        }
        finally
        {
            Scenes.s_NewObjectParent = outer;
        }
        foreach (var (component, fields, path) in builder.m_Fields)
            SerializedFields.Apply(component, fields, builder.Resolve, builder.Warn, path);
        return root;
    }

    private SceneObject MakeObject(JsonElement node, Transform parent, string path)
    {
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        path = path.Length == 0 ? name : path + "/" + name;
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        if (node.TryGetProperty("layer", out var layer) && layer.TryGetInt32(out var l) && (uint)l <= 31) obj.Layer = l;
        if (node.TryGetProperty("id", out var id) && id.TryGetInt64(out var idValue)) m_Ids[idValue] = obj;

        if (node.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                var typeName = c.GetProperty("type").GetString()!;
                var type = ComponentTypes.Find(typeName);
                if (type is null)
                {
                    Warn($"{path}: the component type \"{typeName}\" is not registered; left out");
                    continue;
                }
                SceneComponent component;
                try
                {
                    component = typeof(Transform).IsAssignableFrom(type)
                        ? (type == obj.Transform.GetType() ? obj.Transform : obj.AddComponent(type))
                        : obj.AddComponent(type);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or MissingMethodException)
                {
                    Warn($"{path}: the component \"{typeName}\" cannot be added: {e.Message}");
                    continue;
                }
                if (c.TryGetProperty("id", out var cid) && cid.TryGetInt64(out var cidValue)) m_Ids[cidValue] = component;
                if (c.TryGetProperty("enabled", out var enabled) && component is Behaviour behaviour && enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    behaviour.Enabled = enabled.GetBoolean();
                if (c.TryGetProperty("fields", out var fields)) m_Fields.Add((component, fields, path + ":" + typeName));
            }
        }

        // Placement after the components, so that a rectangle transform that replaced the plain one gets it.
        var t = obj.Transform;
        if (Vector(node, "position", 3) is { } p) t.LocalPosition = new Vector3(p[0], p[1], p[2]);
        if (Vector(node, "rotation", 3) is { } r) t.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
        if (Vector(node, "scale", 3) is { } s) t.LocalScale = new Vector3(s[0], s[1], s[2]);

        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) MakeObject(child, t, path);
        if (node.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) obj.SetActive(false);
        return obj;
    }

    private float[]? Vector(JsonElement node, string key, int count)
    {
        if (!node.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var result = new float[count];
            int i = 0;
            foreach (var item in v.EnumerateArray())
                if (item.TryGetSingle(out var x) && float.IsFinite(x)) result[i++] = x;
            if (i == count) return result;
        }
        Warn($"\"{key}\" is not a list of {count} numbers; left out");
        return null;
    }

    private object? Resolve(JsonElement reference, Type wanted)
    {
        if (reference.TryGetProperty("ref", out var r))
        {
            if (!r.TryGetInt64(out var id) || !m_Ids.TryGetValue(id, out var target)) return null;
            return Adapt(target, wanted);
        }
        if (reference.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
        {
            var bundle = reference.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : "";
            return m_FindAsset(bundle, a.GetString()!, wanted);
        }
        return null;
    }

    // A reference to an object may stand for one of its components, and one to a component for its object.
    private static object? Adapt(PlatformObject target, Type wanted)
    {
        if (wanted.IsInstanceOfType(target)) return target;
        var obj = target switch
        {
            SceneObject o => o,
            SceneComponent c => c.SceneObject,
            _ => null,
        };
        if (obj is null) return null;
        if (wanted == typeof(SceneObject)) return obj;
        if (typeof(SceneComponent).IsAssignableFrom(wanted)) return obj.GetComponent(wanted);
        return null;
    }

    private void Warn(string message) => PlatformLog.Warning($"Template {m_Source}: {message}");
}
