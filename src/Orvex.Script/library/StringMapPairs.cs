using Orvex.Runtime;

namespace Orvex.Library;

/// <summary>The "next" of `pairs` over named members: an instance's fields, a type's members or the globals.</summary>
public sealed class StringMapPairs(ScriptEnumerator iterator, IEnumerator<KeyValuePair<string, ScriptValue>> enumerator)
    : PairsStep<string>(iterator, enumerator)
{
    protected override ScriptValue KeyValue(string key) => new(key);
}
