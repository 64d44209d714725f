namespace Orvex.Compile.CodeDom;

/// <summary>A variable captured from an enclosing function, by internal slot.</summary>
public sealed class CodeMemberInternal : CodeMember
{
    public CodeMemberInternal(int index, int line) : base(line) => this.index = index;
}
