namespace Orvex.Compile;

/// <summary>A lexical error in source text; the first one stops the compile.</summary>
public sealed class LexerException : Exception
{
    public string Breviary { get; }
    public int Line { get; }
    public int Column { get; }
    public string Reason { get; }

    public LexerException(string breviary, int line, int column, string reason)
        : base($"{breviary} Line:{line} Column:{column} : {reason}")
    {
        Breviary = breviary;
        Line = line;
        Column = column;
        Reason = reason;
    }
}
