namespace Orvex.Compile.CodeDom;

/// <summary>A local of the current function, by slot.</summary>
public sealed class CodeMemberIndex : CodeMember
{
    public CodeMemberIndex(int index, int line) : base(line) => this.index = index;
}
