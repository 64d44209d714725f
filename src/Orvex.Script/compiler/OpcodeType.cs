namespace Orvex.Compile;

/// <summary>The group an opcode belongs to; the interpreter switches on it before the opcode.</summary>
public enum OpcodeType : byte
{
    Nop = 0,
    Load = 1,
    New = 2,
    Store = 3,
    Compute = 4,
    Compare = 5,
    Jump = 6,
}
