namespace Orvex.Compile.CodeDom;

/// <summary>A call; <see cref="Variables"/> is an initialiser block, <see cref="nullTo"/> a call through "?.".</summary>
public sealed class CodeCallFunction : CodeObject
{
    public CodeObject Member;
    public CodeMap? Variables;
    public bool nullTo;
    public readonly List<CodeFunctionParameter> Parameters = new();

    public CodeCallFunction(CodeObject member, int line) : base(line) => Member = member;

    internal void Init(CodeObject member, bool nullTo, int line)
    {
        Reset(line);
        Member = member;
        Variables = null;
        this.nullTo = nullTo;
        Parameters.Clear();
    }
}
