namespace Orvex.Compile.CodeDom;

/// <summary>condition "?" value ":" value.</summary>
public sealed class CodeTernary : CodeObject
{
    public CodeObject Allow;
    public CodeObject True;
    public CodeObject False;

    public CodeTernary(CodeObject allow, CodeObject whenTrue, CodeObject whenFalse, int line) : base(line)
    {
        Allow = allow;
        True = whenTrue;
        False = whenFalse;
    }

    internal void Init(CodeObject allow, CodeObject whenTrue, CodeObject whenFalse, int line)
    {
        Reset(line);
        Allow = allow;
        True = whenTrue;
        False = whenFalse;
    }
}
