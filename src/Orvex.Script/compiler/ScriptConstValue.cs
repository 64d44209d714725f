namespace Orvex.Compile;

/// <summary>Constants shared by the compiler, the compiled format and the engine.</summary>
public static class ScriptConstValue
{
    // Bits of a unit's NoContext byte. Only StringFlag is consulted: it keeps a string constant alive
    // after the unit's top-level code has run.
    public const byte DoubleFlag = 1;
    public const byte LongFlag = 2;
    public const byte StringFlag = 4;

    /// <summary>The member that foreach fetches once and calls per iteration.</summary>
    public const string IteratorNext = "next";

    /// <summary>The name that denotes the base reference of a method.</summary>
    public const string Base = "base";
}
