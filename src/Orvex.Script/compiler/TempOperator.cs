/*
 * Maps token types to the precedence of binary operators and to opcodes. A static table, built
 * once and indexed by the numeric value of the token type, holds one immutable instance per binary
 * operator, and GetOperator looks it up. GetOpcode is a separate switch that also takes compound
 * assignments. The two disagree on And and Or, which have a level but no opcode, so asking for
 * their opcode throws.
 */
namespace Orvex.Compile;

/// <summary>The binary operators with their precedence levels (higher binds tighter).</summary>
public sealed class TempOperator
{
    /// <summary>
    /// Levels are compared as plain numbers. Bit operators rank below comparisons: with InclusiveOr
    /// at 3 and Equal at 4, "a InclusiveOr b Equal c" groups the Equal first.
    /// </summary>
    public const int Logical = 2;
    public const int BitOperate = 3;
    public const int Compare = 4;
    public const int LowOperate = 5;
    public const int HighOperate = 6;

    public TokenType Operator { get; }
    public int Level { get; }

    private TempOperator(TokenType op, int level)
    {
        Operator = op;
        Level = level;
    }

    /// <summary>
    /// Slots of token types that are not binary operators stay null.
    /// </summary>
    private static readonly TempOperator?[] s_Operators = Build();

    private static TempOperator?[] Build()
    {
        // Finished sets the size, so a token type passed to Add must not have a greater value, or
        // the store runs outside the array.
        var table = new TempOperator?[(int)TokenType.Finished + 1];
        void Add(TokenType type, int level) => table[(int)type] = new TempOperator(type, level);
        Add(TokenType.Multiply, HighOperate);
        Add(TokenType.Divide, HighOperate);
        Add(TokenType.Modulo, HighOperate);
        Add(TokenType.Plus, LowOperate);
        Add(TokenType.Minus, LowOperate);
        Add(TokenType.Equal, Compare);
        Add(TokenType.NotEqual, Compare);
        Add(TokenType.EqualReference, Compare);
        Add(TokenType.NotEqualReference, Compare);
        Add(TokenType.Greater, Compare);
        Add(TokenType.GreaterOrEqual, Compare);
        Add(TokenType.Less, Compare);
        Add(TokenType.LessOrEqual, Compare);
        Add(TokenType.InclusiveOr, BitOperate);
        Add(TokenType.Combine, BitOperate);
        Add(TokenType.XOR, BitOperate);
        Add(TokenType.Shi, BitOperate);
        Add(TokenType.Shr, BitOperate);
        Add(TokenType.And, Logical);
        Add(TokenType.Or, Logical);
        return table;
    }

    /// <summary>
    /// The unsigned comparison covers both ends: a negative value turns into a huge one, fails the
    /// test and gives null.
    /// </summary>
    public static TempOperator? GetOperator(TokenType type) =>
        (uint)type < (uint)s_Operators.Length ? s_Operators[(int)type] : null;

    /// <summary>The opcode of an operator or compound-assignment token; "&&" and "||" compile to jumps and have none.</summary>
    public static Opcode GetOpcode(TokenType type) => type switch
    {
        TokenType.Plus or TokenType.PlusAssign => Opcode.Plus,
        TokenType.Minus or TokenType.MinusAssign => Opcode.Minus,
        TokenType.Multiply or TokenType.MultiplyAssign => Opcode.Multiply,
        TokenType.Divide or TokenType.DivideAssign => Opcode.Divide,
        TokenType.Modulo or TokenType.ModuloAssign => Opcode.Modulo,
        TokenType.InclusiveOr or TokenType.InclusiveOrAssign => Opcode.InclusiveOr,
        TokenType.Combine or TokenType.CombineAssign => Opcode.Combine,
        TokenType.XOR or TokenType.XORAssign => Opcode.XOR,
        TokenType.Shi or TokenType.ShiAssign => Opcode.Shi,
        TokenType.Shr or TokenType.ShrAssign => Opcode.Shr,
        TokenType.Equal => Opcode.Equal,
        TokenType.NotEqual => Opcode.NotEqual,
        TokenType.EqualReference => Opcode.EqualReference,
        TokenType.NotEqualReference => Opcode.NotEqualReference,
        TokenType.Greater => Opcode.Greater,
        TokenType.GreaterOrEqual => Opcode.GreaterOrEqual,
        TokenType.Less => Opcode.Less,
        TokenType.LessOrEqual => Opcode.LessOrEqual,
        _ => throw new InvalidOperationException("无效计算符 : " + type),
    };
}
