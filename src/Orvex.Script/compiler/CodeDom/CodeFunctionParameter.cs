namespace Orvex.Compile.CodeDom;

/// <summary>One argument of a call; <see cref="unfold"/> marks a spread argument written with a trailing "...".</summary>
public sealed class CodeFunctionParameter
{
    public bool unfold;
    public CodeObject obj;

    public CodeFunctionParameter(CodeObject obj, bool unfold)
    {
        this.obj = obj;
        this.unfold = unfold;
    }

    internal void Init(CodeObject obj, bool unfold)
    {
        this.obj = obj;
        this.unfold = unfold;
    }
}
