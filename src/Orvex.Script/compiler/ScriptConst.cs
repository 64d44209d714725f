namespace Orvex.Compile;

/// <summary>
/// A table of compile-time constants: null, booleans, doubles, 64-bit integers, texts, or nested tables
/// reached with dotted names. Reads of these names compile to literals.
/// </summary>
public sealed class ScriptConst
{
    public readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);

    public void Add(string key, object? value) => values[key] = value;

    public object? Get(string key, out bool contains)
    {
        contains = values.TryGetValue(key, out var value);
        return value;
    }
}
