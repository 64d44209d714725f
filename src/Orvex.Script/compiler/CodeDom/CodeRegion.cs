namespace Orvex.Compile.CodeDom;

/// <summary>An expression in parentheses.</summary>
public sealed class CodeRegion : CodeObject
{
    public CodeObject Context;

    public CodeRegion(CodeObject context, int line) : base(line) => Context = context;

    internal void Init(CodeObject context, int line)
    {
        Reset(line);
        Context = context;
    }
}
