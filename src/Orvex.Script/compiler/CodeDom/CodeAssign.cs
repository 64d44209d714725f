using Orvex.Compile;

namespace Orvex.Compile.CodeDom;

/// <summary>An assignment; <see cref="AssignType"/> is the operator token kind.</summary>
public sealed class CodeAssign : CodeObject
{
    public CodeMember member;
    public CodeObject value;
    public TokenType AssignType;

    public CodeAssign(CodeMember member, CodeObject value, TokenType assignType, int line) : base(line)
    {
        this.member = member;
        this.value = value;
        AssignType = assignType;
    }

    internal void Init(CodeMember member, CodeObject value, TokenType assignType, int line)
    {
        Reset(line);
        this.member = member;
        this.value = value;
        AssignType = assignType;
    }

    public override string ToString() => $"{member} => {value}  {AssignType}";
}
