namespace Orvex.Compile.CodeDom;

/// <summary>A literal: null, boolean, double, 64-bit integer or string.</summary>
public sealed class CodeNativeObject : CodeObject
{
    public object? obj;

    public CodeNativeObject(object? obj, int line) : base(line) => this.obj = obj;

    internal void Init(object? obj, int line)
    {
        Reset(line);
        this.obj = obj;
    }
}
