namespace Orvex.Compile.CodeDom;

/// <summary>left "??" right.</summary>
public sealed class CodeEmptyRet : CodeObject
{
    public CodeObject Emtpy;
    public CodeObject Ret;

    public CodeEmptyRet(CodeObject empty, CodeObject ret, int line) : base(line)
    {
        Emtpy = empty;
        Ret = ret;
    }

    internal void Init(CodeObject empty, CodeObject ret, int line)
    {
        Reset(line);
        Emtpy = empty;
        Ret = ret;
    }
}
