using System.Runtime.CompilerServices;
using Orvex.Compile;

namespace Orvex.Runtime;

// Fused sequences: the commonest short runs of instructions, each done by one dispatch. The first
// instruction of a run gets a fused opcode (a value no compiled file may use: code that contains one
// runs unfused, with every instruction's group checked, and is refused there); the others stay in
// place, untouched. When the operands are not what the fused form handles, it does what its first
// instruction would have done and the run goes on one instruction at a time, so a fused run behaves
// exactly like the instructions it covers, whatever jumps into the middle of it. A run that ends
// before an unconditional jump takes the jump too. Where a covered instruction can fail, the fused
// form first points the frame at that instruction, so the error names it, its line and its opcode.
public sealed partial class ScriptContext
{
    /// <summary>The lowest fused value; every value from here up belongs to the interpreter alone.</summary>
    internal const Opcode FirstFused = (Opcode)200;
    /// <summary>LoadLocal a; LoadLocal b; Plus, Minus, Multiply or Divide.</summary>
    internal const Opcode FusedArithmetic = (Opcode)200;
    /// <summary>LoadLocal a; LoadLocal b; a relational operator; FalseTo t.</summary>
    internal const Opcode FusedCompareJump = (Opcode)201;
    /// <summary>StoreLocalAssign x; Pop.</summary>
    internal const Opcode FusedStoreLocalPop = (Opcode)202;
    /// <summary>LoadLocal a; LoadLocal b; an arithmetic operator; StoreLocalAssign x; Pop.</summary>
    internal const Opcode FusedArithmeticStore = (Opcode)203;
    /// <summary>LoadLocal a; LoadValueString name.</summary>
    internal const Opcode FusedLoadMember = (Opcode)204;
    /// <summary>LoadLocal a; CopyStackTop; LoadValueString name: a member read that keeps its object.</summary>
    internal const Opcode FusedLoadMemberKeep = (Opcode)205;
    /// <summary>StoreValueStringAssign name; Pop.</summary>
    internal const Opcode FusedStoreMemberPop = (Opcode)206;
    /// <summary>LoadLocal a; LoadLocal i; LoadValueObject.</summary>
    internal const Opcode FusedLoadElement = (Opcode)207;
    /// <summary>StoreValueObjectAssign; Pop.</summary>
    internal const Opcode FusedStoreElementPop = (Opcode)208;
    /// <summary>LoadLocal a; Ret.</summary>
    internal const Opcode FusedReturnLocal = (Opcode)209;
    /// <summary>Pop; Jump t.</summary>
    internal const Opcode FusedPopJump = (Opcode)210;
    /// <summary>LoadLocal b; Plus, Minus, Multiply or Divide: the top with a local.</summary>
    internal const Opcode FusedOperateLocal = (Opcode)211;
    /// <summary>LoadLocal a; LoadLocal b, where nothing longer starts.</summary>
    internal const Opcode FusedLoadLocals = (Opcode)212;
    /// <summary>LoadConstDouble c; Plus, Minus, Multiply or Divide: the top with a constant.</summary>
    internal const Opcode FusedOperateConstant = (Opcode)213;
    /// <summary>Jump x, where x holds Pop; Jump t.</summary>
    internal const Opcode FusedJumpPopJump = (Opcode)214;
    // The forms of those three whose right operand is LoadConstDouble c. They need opcodes of their
    // own: the covered load may start a run of its own, so its opcode is not there to tell.
    internal const Opcode FusedArithmeticConstant = (Opcode)215;
    internal const Opcode FusedCompareJumpConstant = (Opcode)216;
    internal const Opcode FusedArithmeticStoreConstant = (Opcode)217;
    /// <summary>Plus; Ret.</summary>
    internal const Opcode FusedPlusReturn = (Opcode)218;
    // Plus, Minus, Multiply or Divide of the two values on top; StoreLocalAssign x; Pop. One opcode
    // per operator, as the operator is covered by no other run that could read it.
    internal const Opcode FusedPlusStore = (Opcode)219;
    internal const Opcode FusedMinusStore = (Opcode)220;
    internal const Opcode FusedMultiplyStore = (Opcode)221;
    internal const Opcode FusedDivideStore = (Opcode)222;
    /// <summary>LoadLocal a; LoadLocal b; LoadValueString name: a member read below which an object waits, as in a.n = b.n + 1.</summary>
    internal const Opcode FusedLoadLocalMember = (Opcode)223;

    /// <summary>What a fused first instruction replaced, for error positions.</summary>
    internal struct FusedRun
    {
        public Opcode fused;      // the fused opcode written there; 0 where nothing was fused
        public Opcode original;   // the opcode it replaced
    }

    private readonly FusedRun[]? m_Fused;

    // Per fused instruction that ends before a jump or a branch: where it goes on. Taken once per
    // pass of the dispatch loop, so a run finds it with one indexed read.
    private readonly int[]? m_Next;

    private static int[]? Threads(ScriptInstruction[] code, FusedRun[]? runs)
    {
        if (runs == null) return null;
        var next = new int[code.Length];
        for (var p = 0; p < code.Length; p++)
        {
            var end = runs[p].fused switch
            {
                FusedCompareJump or FusedCompareJumpConstant => p + 4,
                FusedArithmeticStore or FusedArithmeticStoreConstant => p + 5,
                FusedStoreLocalPop or FusedStoreMemberPop or FusedStoreElementPop => p + 2,
                FusedPlusStore or FusedMinusStore or FusedMultiplyStore or FusedDivideStore => p + 3,
                _ => -1,
            };
            if (end >= 0) next[p] = end < code.Length && runs[end].fused == 0 && code[end].opcode == Opcode.Jump ? code[end].opvalue : end;
        }
        return next;
    }

    /// <summary>Per instruction: where a member read or write found its field last time.</summary>
    private readonly int[] m_MemberGuesses;

    private static bool HasFusedValues(ScriptInstruction[] code)
    {
        foreach (var instruction in code)
        {
            if (instruction.opcode >= FirstFused) return true;
        }
        return false;
    }

    private static FusedRun[]? Fuse(ScriptInstruction[] code)
    {
        // The scan reads the opcodes as compiled: runs overlap, and marking one must not hide another.
        var op = new Opcode[code.Length + 5];
        for (var i = 0; i < code.Length; i++) op[i] = code[i].opcode;
        FusedRun[]? runs = null;
        for (var p = 0; p < code.Length; p++)
        {
            switch (op[p])
            {
                case Opcode.StoreLocalAssign:
                    if (op[p + 1] == Opcode.Pop) Mark(ref runs, code, p, new FusedRun { fused = FusedStoreLocalPop });
                    continue;
                case Opcode.StoreValueStringAssign:
                    if (op[p + 1] == Opcode.Pop)
                        Mark(ref runs, code, p, new FusedRun { fused = FusedStoreMemberPop });
                    continue;
                case Opcode.StoreValueObjectAssign:
                    if (op[p + 1] == Opcode.Pop) Mark(ref runs, code, p, new FusedRun { fused = FusedStoreElementPop });
                    continue;
                case Opcode.Pop:
                    if (op[p + 1] == Opcode.Jump) Mark(ref runs, code, p, new FusedRun { fused = FusedPopJump });
                    continue;
                case Opcode.Jump:
                {
                    var x = code[p].opvalue;
                    if (x >= 0 && x + 1 < code.Length && op[x] == Opcode.Pop && op[x + 1] == Opcode.Jump)
                        Mark(ref runs, code, p, new FusedRun { fused = FusedJumpPopJump });
                    continue;
                }
                case Opcode.Plus:
                case Opcode.Minus:
                case Opcode.Multiply:
                case Opcode.Divide:
                    if (op[p] == Opcode.Plus && op[p + 1] == Opcode.Ret)
                        Mark(ref runs, code, p, new FusedRun { fused = FusedPlusReturn });
                    // An operator after a local or a constant load is the one a run from there reads.
                    else if (op[p + 1] == Opcode.StoreLocalAssign && op[p + 2] == Opcode.Pop &&
                        (p == 0 || (op[p - 1] != Opcode.LoadLocal && op[p - 1] != Opcode.LoadConstDouble)))
                        Mark(ref runs, code, p, new FusedRun { fused = OperatorStore(op[p]) });
                    continue;
                case Opcode.LoadConstDouble:
                    if (IsArithmetic(op[p + 1]))
                        Mark(ref runs, code, p, new FusedRun { fused = FusedOperateConstant });
                    continue;
                case Opcode.LoadLocal:
                    break;
                default:
                    continue;
            }

            var second = op[p + 1];
            if (second == Opcode.LoadValueString)
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedLoadMember });
                continue;
            }
            if (second == Opcode.CopyStackTop && op[p + 2] == Opcode.LoadValueString)
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedLoadMemberKeep });
                continue;
            }
            if (second == Opcode.Ret)
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedReturnLocal });
                continue;
            }
            if (second == Opcode.LoadLocal && op[p + 2] == Opcode.LoadValueString)
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedLoadLocalMember });
                continue;
            }
            if (second == Opcode.LoadLocal && op[p + 2] == Opcode.LoadValueObject)
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedLoadElement });
                continue;
            }
            if (IsArithmetic(second))
            {
                Mark(ref runs, code, p, new FusedRun { fused = FusedOperateLocal });
                continue;
            }
            if (second != Opcode.LoadLocal && second != Opcode.LoadConstDouble) continue;
            var constant = second == Opcode.LoadConstDouble;
            var fused = (Opcode)0;
            switch (op[p + 2])
            {
                case Opcode.Plus:
                case Opcode.Minus:
                case Opcode.Multiply:
                case Opcode.Divide:
                    if (op[p + 3] == Opcode.StoreLocalAssign && op[p + 4] == Opcode.Pop)
                        fused = constant ? FusedArithmeticStoreConstant : FusedArithmeticStore;
                    else
                        fused = constant ? FusedArithmeticConstant : FusedArithmetic;
                    break;
                case Opcode.Less:
                case Opcode.LessOrEqual:
                case Opcode.Greater:
                case Opcode.GreaterOrEqual:
                    if (op[p + 3] == Opcode.FalseTo) fused = constant ? FusedCompareJumpConstant : FusedCompareJump;
                    break;
            }
            if (fused != 0) Mark(ref runs, code, p, new FusedRun { fused = fused });
            else if (second == Opcode.LoadLocal) Mark(ref runs, code, p, new FusedRun { fused = FusedLoadLocals });
        }
        return runs;
    }
    private static Opcode OperatorStore(Opcode opcode) => opcode switch
    {
        Opcode.Plus => FusedPlusStore,
        Opcode.Minus => FusedMinusStore,
        Opcode.Multiply => FusedMultiplyStore,
        _ => FusedDivideStore,
    };

    private static bool IsArithmetic(Opcode opcode) =>
        opcode is Opcode.Plus or Opcode.Minus or Opcode.Multiply or Opcode.Divide;

    private static void Mark(ref FusedRun[]? runs, ScriptInstruction[] code, int index, FusedRun run)
    {
        runs ??= new FusedRun[code.Length];
        run.original = code[index].opcode;
        runs[index] = run;
        // Only the opcode changes: operand and line stay those of the original first instruction.
        code[index].opcode = run.fused;
    }

    /// <summary>The opcode an error position names: a fused instruction's original one.</summary>
    private Opcode OriginalOpcode(int index)
    {
        var opcode = m_FunctionData.scriptInstructions[index].opcode;
        return opcode >= FirstFused && m_Fused != null && m_Fused[index].fused == opcode ? m_Fused[index].original : opcode;
    }
}
