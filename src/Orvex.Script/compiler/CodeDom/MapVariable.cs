namespace Orvex.Compile.CodeDom;

/// <summary>One entry of a map literal or initialiser block; <see cref="value"/> is null for an entry without value.</summary>
public sealed class MapVariable
{
    public object key;
    public CodeObject? value;

    public MapVariable(object key, CodeObject? value)
    {
        this.key = key;
        this.value = value;
    }

    internal void Init(object key, CodeObject? value)
    {
        this.key = key;
        this.value = value;
    }
}
