namespace Orvex.Compile;

/// <summary>Kinds of blocks on an executable's block stack.</summary>
public enum ExecutableBlock
{
    Context = 0,
    Function = 1,
    Block = 2,
    If = 3,
    ForBegin = 4,
    ForEnd = 5,
    For = 6,
    Foreach = 7,
    While = 8,
    Switch = 9,
}
