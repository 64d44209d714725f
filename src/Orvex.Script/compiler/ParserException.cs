namespace Orvex.Compile;

/// <summary>A syntax or compile error; the first one stops the compile and no unit is produced.</summary>
public sealed class ParserException : Exception
{
    public string Breviary { get; }
    public Token? Token { get; }
    public string Reason { get; }

    public ParserException(string breviary, Token? token, string reason)
        : base(token == null
            ? $"{breviary} Line: Column: Token: : {reason}"
            : $"{breviary} Line:{token.Value.SourceLine} Column:{token.Value.SourceChar} Token:{token.Value} : {reason}")
    {
        Breviary = breviary;
        Token = token;
        Reason = reason;
    }
}
