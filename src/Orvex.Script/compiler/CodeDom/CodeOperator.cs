using Orvex.Compile;

namespace Orvex.Compile.CodeDom;

/// <summary>A binary operator.</summary>
public sealed class CodeOperator : CodeObject
{
    public CodeObject Left;
    public CodeObject Right;
    public TokenType TokenType;

    public CodeOperator(CodeObject left, CodeObject right, TokenType tokenType, int line) : base(line)
    {
        Left = left;
        Right = right;
        TokenType = tokenType;
    }

    internal void Init(CodeObject left, CodeObject right, TokenType tokenType, int line)
    {
        Reset(line);
        Left = left;
        Right = right;
        TokenType = tokenType;
    }
}
