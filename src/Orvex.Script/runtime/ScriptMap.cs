using System.Collections;
using System.Globalization;
using Orvex.Library;

namespace Orvex.Runtime;

/// <summary>
/// A script table from keys to values, in two kinds: <see cref="ScriptMapObject"/> keyed by any host
/// object and <see cref="ScriptMapStringPolling"/> keyed by texts. A text key that is not stored
/// falls back to the Map type's members.
/// </summary>
public abstract class ScriptMap : ScriptInstanceBase, IEnumerable<KeyValuePair<object, ScriptValue>>
{
    protected ScriptMap(Script script) : base(script.TypeMap) { }

    public abstract IEnumerator<KeyValuePair<object, ScriptValue>> GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public abstract bool ContainsKey(object? key);

    public abstract bool ContainsValue(ScriptValue value);

    public abstract int Count();

    public abstract void Clear();

    public abstract void Remove(object? key);

    public abstract ScriptArray GetKeys();

    public abstract ScriptArray GetValues();

    public abstract ScriptMap NewCopy();

    internal abstract ScriptMap CloneDeep(Dictionary<ScriptObject, ScriptObject> inProgress);

    public override ScriptObject Clone(bool deep) =>
        deep ? CloneDeep(new Dictionary<ScriptObject, ScriptObject>(ReferenceEqualityComparer.Instance)) : NewCopy();

    public override string ToString() => script.ToJson(this);

    public override void SerializerJson(OrvexJsonSerializer serializer)
    {
        var builder = serializer.Builder;
        builder.Append('{');
        var first = true;
        using (var enumerator = GetEnumerator())
        {
            while (enumerator.MoveNext())
            {
                var (key, value) = enumerator.Current;
                if (!first) builder.Append(',');
                first = false;
                serializer.Serializer(KeyText(key));
                builder.Append(':');
                serializer.Serializer(value);
            }
        }
        builder.Append('}');
    }

    /// <summary>The text a key is written under in JSON: always a string.</summary>
    internal static string KeyText(object key) => key switch
    {
        string text => text,
        double number => ScriptValue.NumberToString(number),
        long number => number.ToString(CultureInfo.InvariantCulture),
        _ => ScriptValue.HostToString(key),
    };
}
