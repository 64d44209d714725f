using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>The "next" of `pairs` over a map: entries in the map's order, keys as the values they were stored as.</summary>
public sealed class MapPairs(ScriptEnumerator iterator, IEnumerator<KeyValuePair<object, ScriptValue>> enumerator)
    : PairsStep<object>(iterator, enumerator)
{
    protected override ScriptValue KeyValue(object key) => ScriptValue.CreateValue(key);
}
