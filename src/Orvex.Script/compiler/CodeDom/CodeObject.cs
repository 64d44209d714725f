namespace Orvex.Compile.CodeDom;

/// <summary>Base of the expression nodes; a prefix "!", "-" or "~" applies to the whole node.</summary>
public abstract class CodeObject
{
    public bool Not;
    public bool Minus;
    public bool Negative;
    public int line;

    protected CodeObject(int line) => this.line = line;

    public bool HasPrefix => Not || Minus || Negative;

    /// <summary>Makes a pooled node new again: no prefix, the given line.</summary>
    internal void Reset(int line)
    {
        Not = false;
        Minus = false;
        Negative = false;
        this.line = line;
    }
}
