namespace Orvex.Compile.CodeDom;

/// <summary>A member selected by a computed key in brackets.</summary>
public sealed class CodeMemberObject : CodeMember
{
    public CodeMemberObject(CodeObject parent, CodeObject codeKey, int line) : base(line)
    {
        Parent = parent;
        this.codeKey = codeKey;
    }
}
