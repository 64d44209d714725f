namespace Orvex.Compile.CodeDom;

/// <summary>"await" expression.</summary>
public sealed class CodeAwait : CodeObject
{
    public CodeObject codeObject;

    public CodeAwait(CodeObject codeObject, int line) : base(line) => this.codeObject = codeObject;
}
