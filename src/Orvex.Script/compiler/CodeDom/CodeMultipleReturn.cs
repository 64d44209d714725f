namespace Orvex.Compile.CodeDom;

/// <summary>The destructuring declaration: names read from one value.</summary>
public sealed class CodeMultipleReturn : CodeObject
{
    public readonly List<string> Returns = new();
    public CodeObject Value;

    public CodeMultipleReturn(CodeObject value, int line) : base(line) => Value = value;
}
