namespace Orvex.Compile.CodeDom;

/// <summary>A bare global name (also "base" or a constant, decided when emitting) or a named member.</summary>
public sealed class CodeMemberString : CodeMember
{
    public CodeMemberString(string key, int line) : base(line) => this.key = key;

    public CodeMemberString(CodeObject parent, string key, int line) : base(line)
    {
        Parent = parent;
        this.key = key;
    }
}
