/*
 * Apply goes through the authored names of a JSON object, has Find pick the field or property for
 * each, and has TryConvert build a value of that member's type before setting it by reflection. A
 * nested record sends TryConvert back into Apply one level deeper, so the two recurse together
 * under one depth limit. What cannot be found, converted or set is reported through the warn
 * callback and left out, and the remaining members are still applied. Only the member cache is
 * shared between calls, and it is guarded by a lock.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// Sets the members of a component (or of a plain record inside one) from a JSON object of authored
/// values: an instance field of that name (any visibility, declared below the layer's own bases; the
/// layer's own types only public ones), else a public property with a setter. Values convert to numbers, texts, enums (name or number), vectors
/// and quaternions (lists of numbers), colours (lists or "#RRGGBBAA"), rectangles, lists and arrays,
/// nested records, and layer objects through the resolver ({"ref"} or {"asset"}). Delegates, types and
/// untyped members are never set from content.
/// </summary>
internal static class SerializedFields
{
    /// <summary>
    /// Counts lists and records alike: a member of the target is at 0, a member of a record in it
    /// at 1, an element of a list in that record at 2. SceneObjectCopier takes its own record limit
    /// from here, so a change also alters how deep copies go.
    /// </summary>
    public const int MaxDepth = 16;
    /// <summary>
    /// 1,048,576 elements, checked against the JSON array before any list is allocated for it.
    /// </summary>
    public const int MaxListLength = 1 << 20;

    public delegate object? Resolver(JsonElement reference, Type wanted);

    /// <summary>
    /// Misses are kept too, as null, so an unknown name is searched for only once for each type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> s_Members = [];

    public static void Apply(object target, JsonElement fields, Resolver resolve, Action<string> warn, string path) =>
        Apply(target, fields, resolve, warn, path, 0);

    /// <summary>
    /// The JSON value must be an object, or enumerating it throws. Members are set in document
    /// order, so of two entries with the same name the later one wins.
    /// </summary>
    private static void Apply(object target, JsonElement fields, Resolver resolve, Action<string> warn, string path, int depth)
    {
        foreach (var field in fields.EnumerateObject())
        {
            var member = Find(target.GetType(), field.Name);
            var memberType = member switch
            {
                FieldInfo f => f.FieldType,
                PropertyInfo p => p.PropertyType,
                _ => null,
            };
            if (member is null || memberType is null)
            {
                warn($"{path}: no field \"{field.Name}\"; left out");
                continue;
            }
            if (!TryConvert(field.Value, memberType, resolve, warn, path + "." + field.Name, depth, out var value))
            {
                warn($"{path}.{field.Name}: the value does not fit a {memberType.Name}; left out");
                continue;
            }
            // An exception inside a property setter arrives wrapped in TargetInvocationException,
            // so the message reported is that of the inner one. Either way the loop goes on with
            // the next member.
            try
            {
                if (member is FieldInfo fi) fi.SetValue(target, value);
                else ((PropertyInfo)member).SetValue(target, value);
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException)
            {
                warn($"{path}.{field.Name}: {(e.InnerException ?? e).Message}");
            }
        }
    }

    private static MemberInfo? Find(Type type, string name)
    {
        lock (s_Members)
        {
            if (s_Members.TryGetValue((type, name), out var cached)) return cached;
            MemberInfo? found = null;
            // Walks from the most derived type down to the layer's bases, so a field hides one of
            // the same name further down. A field that fails the tests does not end the walk, and
            // a property is considered only when no field was found.
            for (var t = type; t is not null && !IsLayerBase(t) && found is null; t = t.BaseType)
            {
                var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // The layer's own types are set through their public members; their private fields are bookkeeping.
                if (f is not null && !f.IsInitOnly && !IsCompilerMade(f) && (f.IsPublic || t.Assembly != typeof(SerializedFields).Assembly) && Settable(f.FieldType)) found = f;
            }
            if (found is null)
            {
                var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
                if (p is { CanWrite: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && !IsLayerBase(p.DeclaringType!) && Settable(p.PropertyType)) found = p;
            }
            s_Members[(type, name)] = found;
            return found;
        }
    }

    // The layer's bookkeeping lives in these; content never sets it.
    private static bool IsLayerBase(Type t) =>
        t == typeof(object) || t == typeof(PlatformObject) || t == typeof(SceneComponent) || t == typeof(Behaviour) || t == typeof(DataAsset)
        || t == typeof(Animation.StateBehaviour);

    /// <summary>
    /// A C# identifier cannot contain '&lt;', but the hidden fields behind auto-properties do.
    /// Refusing them keeps content from going around the property's setter.
    /// </summary>
    private static bool IsCompilerMade(FieldInfo f) => f.Name.Contains('<');

    /// <summary>
    /// Judges the declared type alone, before any value is seen. Arrays and lists are as settable
    /// as their elements, so List of int arrays passes and an array of delegates does not;
    /// interfaces are refused because they name no type to create.
    /// </summary>
    private static bool Settable(Type t)
    {
        if (t == typeof(object) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && Settable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Settable(t.GetGenericArguments()[0]);
        return !t.IsInterface;
    }

    /// <summary>
    /// The order of the tests matters: bool is a primitive and must be taken before the numbers,
    /// and layer objects go to the resolver before the record branch could try to construct them.
    /// On false the caller drops the value.
    /// </summary>
    private static bool TryConvert(JsonElement v, Type type, Resolver resolve, Action<string> warn, string path, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth) return false;
        var underlying = Nullable.GetUnderlyingType(type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null means the default: 0 for an int, null for an int? or a class.
            value = type.IsValueType && underlying is null ? Activator.CreateInstance(type) : null;
            return true;
        }
        // A nullable is converted as its inner type; reflection accepts the boxed inner value for
        // it.
        type = underlying ?? type;
        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return false;
            value = v.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = v.GetBoolean();
            return true;
        }
        if (type.IsEnum) return TryEnum(v, type, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return TryNumber(v, type, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type == typeof(Rect) || type == typeof(Vector2Int))
            return TryMath(v, type, out value);
        if (typeof(PlatformObject).IsAssignableFrom(type))
        {
            if (v.ValueKind != JsonValueKind.Object) return false;
            // Whatever the resolver returns counts as converted, so a null from it is set as null.
            value = resolve(v, type);
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > MaxListLength) return false;
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var items = new List<object?>(v.GetArrayLength());
            foreach (var item in v.EnumerateArray())
            {
                // One bad element refuses the whole list, since leaving it out would shift the
                // ones after it. A bad member inside a record element only costs that member.
                if (!TryConvert(item, element, resolve, warn, path + "[]", depth + 1, out var converted)) return false;
                items.Add(converted);
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                value = array;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(type, items.Count)!;
                foreach (var item in items) list.Add(item);
                value = list;
            }
            return true;
        }
        // A plain record: made with its parameterless constructor, then its members set the same way.
        if (v.ValueKind != JsonValueKind.Object || type.IsAbstract || typeof(SceneComponent).IsAssignableFrom(type)) return false;
        // Structs need no constructor, as Activator can make them zeroed; a class needs a public
        // one without parameters.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null) return false;
        var record = Activator.CreateInstance(type)!;
        // The record stays boxed as object while its members are set, so for a struct the writes
        // land in the box that is returned.
        Apply(record, v, resolve, warn, path, depth + 1);
        value = record;
        return true;
    }

    private static bool TryEnum(JsonElement v, Type type, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            // Names match whatever their case. TryParse also takes numbers in text and names
            // joined by commas.
            if (!Enum.TryParse(type, v.GetString(), true, out var parsed)) return false;
            value = parsed;
            return true;
        }
        if (v.TryGetInt64(out var n))
        {
            // The number is not compared with the declared members, so combined flags pass.
            value = Enum.ToObject(type, n);
            return true;
        }
        return false;
    }

    private static bool TryNumber(JsonElement v, Type type, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return false;
        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                var d = v.GetDouble();
                value = Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
                return true;
            }
            // Integers go through long, so 2.5 is refused, not rounded. A number outside the
            // target's range, such as 300 for a byte, overflows in ChangeType and gives false.
            if (!v.TryGetInt64(out var n)) return false;
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
        catch (InvalidCastException)
        {
            return false;
        }
    }

    private static bool TryMath(JsonElement v, Type type, out object? value)
    {
        value = null;
        if (type == typeof(Color) && v.ValueKind == JsonValueKind.String) return TryHexColor(v.GetString()!, out value);
        // Refusing more than four entries here is what keeps count inside the four-float buffer
        // below.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > 4) return false;
        Span<float> n = stackalloc float[4];
        int count = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (!item.TryGetSingle(out var x) || !float.IsFinite(x)) return false;
            n[count++] = x;
        }
        // The type and the number of entries must fit together; other pairs fall to null and are
        // refused. Three numbers for a Quaternion are Euler angles, four its components, and a
        // Vector2Int takes whole numbers only, so [2.5, 1] fails.
        value = (type.Name, count) switch
        {
            (nameof(Vector2), 2) => new Vector2(n[0], n[1]),
            (nameof(Vector3), 3) => new Vector3(n[0], n[1], n[2]),
            (nameof(Vector4), 4) => new Vector4(n[0], n[1], n[2], n[3]),
            (nameof(Quaternion), 4) => new Quaternion(n[0], n[1], n[2], n[3]),
            (nameof(Quaternion), 3) => Transform.FromEuler(new Vector3(n[0], n[1], n[2])),
            (nameof(Color), 3) => new Color(n[0], n[1], n[2]),
            (nameof(Color), 4) => new Color(n[0], n[1], n[2], n[3]),
            (nameof(Rect), 4) => new Rect(n[0], n[1], n[2], n[3]),
            (nameof(Vector2Int), 2) when n[0] == MathF.Floor(n[0]) && n[1] == MathF.Floor(n[1]) => new Vector2Int((int)n[0], (int)n[1]),
            _ => null,
        };
        return value is not null;
    }

    private static bool TryHexColor(string text, out object? value)
    {
        value = null;
        if (!text.StartsWith('#') || text.Length is not (7 or 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba)) return false;
        // Six digits carry no alpha, so the value moves up a byte and becomes opaque: #FF8000
        // turns into 0xFF8000FF, split below into 255, 128, 0, 255.
        if (text.Length == 7) rgba = (rgba << 8) | 0xFF;
        value = Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }
}
