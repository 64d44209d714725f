using Orvex.Compile;

namespace Orvex.Runtime;

// Fused sequences: the commonest short runs of number work in loops, each done by one dispatch.
// The first instruction of a run gets a fused opcode (a value no compiled file uses); the others
// stay in place, untouched. When the operands are not the numbers the fused form handles, it does
// what its first instruction would have done and the run goes on one instruction at a time, so a
// fused run behaves exactly like the instructions it covers, whatever jumps into the middle of it.
// Nothing a fused form does can fail, so error positions always come from original instructions.
public sealed partial class ScriptContext
{
    /// <summary>LoadLocal a; LoadLocal b or LoadConstDouble c; Plus, Minus, Multiply or Divide.</summary>
    internal const Opcode FusedArithmetic = (Opcode)200;
    /// <summary>LoadLocal a; LoadLocal b or LoadConstDouble c; a relational operator; FalseTo t.</summary>
    internal const Opcode FusedCompareJump = (Opcode)201;
    /// <summary>StoreLocalAssign x; Pop.</summary>
    internal const Opcode FusedStoreLocalPop = (Opcode)202;

    /// <summary>What the fused first instruction of a run needs beyond its own operand.</summary>
    internal struct FusedRun
    {
        public Opcode fused;      // the fused opcode written there; 0 where nothing was fused
        public Opcode operation;  // the operator of the run
        public bool constant;     // the right operand is constDouble[right], else local right
        public int right;
        public int target;        // the FalseTo target of a compare-and-jump run
    }

    private readonly FusedRun[]? m_Fused;

    private static FusedRun[]? Fuse(ScriptInstruction[] code)
    {
        FusedRun[]? runs = null;
        for (var p = 0; p < code.Length; p++)
        {
            var first = code[p].opcode;
            if (first == Opcode.StoreLocalAssign && p + 1 < code.Length && code[p + 1].opcode == Opcode.Pop)
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedStoreLocalPop });
                continue;
            }
            if (first != Opcode.LoadLocal || p + 2 >= code.Length) continue;
            var second = code[p + 1].opcode;
            if (second != Opcode.LoadLocal && second != Opcode.LoadConstDouble) continue;
            var run = new FusedRun
            {
                operation = code[p + 2].opcode,
                constant = second == Opcode.LoadConstDouble,
                right = code[p + 1].opvalue,
            };
            switch (run.operation)
            {
                case Opcode.Plus:
                case Opcode.Minus:
                case Opcode.Multiply:
                case Opcode.Divide:
                    run.fused = FusedArithmetic;
                    Mark(ref runs, code, p, run);
                    break;
                case Opcode.Less:
                case Opcode.LessOrEqual:
                case Opcode.Greater:
                case Opcode.GreaterOrEqual:
                    if (p + 3 < code.Length && code[p + 3].opcode == Opcode.FalseTo)
                    {
                        run.fused = FusedCompareJump;
                        run.target = code[p + 3].opvalue;
                        Mark(ref runs, code, p, run);
                    }
                    break;
            }
        }
        return runs;
    }

    private static void Mark(ref FusedRun[]? runs, ScriptInstruction[] code, int index, FusedRun run)
    {
        runs ??= new FusedRun[code.Length];
        runs[index] = run;
        // Only the opcode changes: operand and line stay those of the original first instruction.
        code[index].opcode = run.fused;
    }

    /// <summary>
    /// The run of a fused first instruction; a compiled file that uses one of the fused values itself
    /// gets the refusal any unknown opcode gets.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ref FusedRun FusedAt(ScriptContext context, int index, Opcode opcode)
    {
        var runs = context.m_Fused;
        if (runs == null || runs[index].fused != opcode) throw UnknownOpcode(opcode);
        return ref runs[index];
    }
}
