/*
 * Runs instruction arrays through ScriptContext.Execute, so a single handler can be tested without
 * source text. Context joins an array to its constant tables, and Exec runs it with a null
 * receiver and no arguments. Constant loads use their operand as an index into those tables, and
 * jumps use it as an index into the array, so moving an instruction means adjusting the jumps. The
 * code has to push what a later instruction takes, as nothing is on the stack at the start.
 */
using Orvex.Compile;
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Interpreter;

/// <summary>Hand-built code for what the compiler never emits or emits only in particular shapes.</summary>
public class InstructionTests
{
    /// <summary>
    /// The last argument is the source line. It is fixed at 1, which is why the positions in the
    /// messages read hand:1.
    /// </summary>
    private static ScriptInstruction I(Opcode opcode, int operand = 0) => new(opcode, operand, 1);

    private static ScriptContext Context(Script script, ScriptInstruction[] code, double[]? doubles = null, long[]? longs = null, string[]? strings = null)
    {
        // Four variables leave room for the local with index 1 that the jump test uses. Without a
        // table of their own, tests get the doubles 1, 2 and 3 at indexes 0 to 2.
        var data = new ScriptFunctionData { scriptInstructions = code, internals = [], variableCount = 4 };
        return new ScriptContext(script, "hand", data, doubles ?? [1, 2, 3], longs ?? [], strings ?? [], [], []);
    }

    /// <summary>
    /// A new context is built for each run, so instructions rewritten in one run are gone in the
    /// next. A test that wants to see the rewrite has to keep the context itself, as the ToGlobal
    /// test does.
    /// </summary>
    private static ScriptValue Exec(Script script, ScriptInstruction[] code, double[]? doubles = null, long[]? longs = null, string[]? strings = null) =>
        Context(script, code, doubles, longs, strings).Execute(ScriptValue.Null, null, 0, null);

    private static ScriptValue Exec(params ScriptInstruction[] code) => Exec(new Script(), code);

    [Fact]
    public void AnEmptyFunctionAndAJumpToTheEndReturnNull()
    {
        Assert.True(Exec().IsNull);
        // Jump 3 goes one past the last of three instructions, which is a legal end. The true
        // already on the stack is not returned; the result is null because Ret was skipped.
        Assert.True(Exec(I(Opcode.LoadConstTrue), I(Opcode.Jump, 3), I(Opcode.Ret)).IsNull);
        Assert.Equal(0, ScriptContext.VariableValueIndex);
    }

    [Fact]
    public void AnInstructionInTheNopGroupIsSkipped()
    {
        // The opcode stays LoadConstTrue and only the group changes. If the opcode decided, true
        // would lie on top and be returned instead of false.
        var skipped = I(Opcode.LoadConstTrue);
        skipped.optype = OpcodeType.Nop;
        Assert.True(Exec(I(Opcode.LoadConstFalse), skipped, I(Opcode.Ret)).IsFalse);
    }

    [Theory]
    [InlineData(Opcode.LoadFunction, "LoadFunction")]
    [InlineData(Opcode.NewMapObject, "NewMapObject")]
    [InlineData(Opcode.NewTypeOld, "NewTypeOld")]
    [InlineData(Opcode.NewAsyncType, "NewAsyncType")]
    [InlineData(Opcode.And, "And")]
    [InlineData(Opcode.Or, "Or")]
    [InlineData(Opcode.Await, "Await")]
    [InlineData(Opcode.CallViAsync, "CallViAsync")]
    [InlineData(Opcode.NewAwait, "NewAwait")]
    [InlineData((Opcode)30, "30")]
    [InlineData((Opcode)200, "200")]
    public void OpcodesWithoutAHandlerAreRefused(Opcode opcode, string name)
    {
        // The values 30 and 200 appear as numbers, which is how .NET prints an enum value without
        // a name. The index is checked as well, because this failure also has to give the frame's
        // variables back.
        var error = Assert.ThrowsAny<ExecutionException>(() => Exec(I(Opcode.LoadConstNull), I(opcode), I(Opcode.Ret)));
        Assert.Equal("hand:1(" + name + ")\n  unknown opcode : " + name, error.Message);
        Assert.Equal(0, ScriptContext.VariableValueIndex);
    }

    [Fact]
    public void AnOpcodeOutsideTheGroupItWasFiledUnderIsRefused()
    {
        // Plus is a known opcode and its two operands are ready, so the wrong group is the only
        // reason left for the refusal.
        var misfiled = I(Opcode.Plus);
        misfiled.optype = OpcodeType.Load;
        var error = Assert.ThrowsAny<ExecutionException>(() => Exec(I(Opcode.LoadConstDouble, 0), I(Opcode.LoadConstDouble, 1), misfiled, I(Opcode.Ret)));
        Assert.EndsWith("unknown opcode : Plus", error.Message);
    }

    [Fact]
    public void StackInstructions()
    {
        // 1 2 3, copy the one two below the top, drop two, add: 1 + 2
        Assert.Equal("3", Exec(I(Opcode.LoadConstDouble, 0), I(Opcode.LoadConstDouble, 1), I(Opcode.LoadConstDouble, 2),
            I(Opcode.CopyStackTopIndex, 1), I(Opcode.PopNumber, 2), I(Opcode.Plus), I(Opcode.Ret)).ToString());
        // Index 0 means the top itself: the 3 is doubled on the stack and the addition gives 6.
        Assert.Equal("6", Exec(I(Opcode.LoadConstDouble, 2), I(Opcode.CopyStackTopIndex, 0), I(Opcode.Plus), I(Opcode.Ret)).ToString());
    }

    /// <summary>
    /// Null counts as false for FalseLoadFalse, which leaves false at the target in its place.
    /// NotNullTo jumps on false because false is not null, and keeps the value. TrueTo takes the
    /// value off before jumping, so "below" is what the target returns.
    /// </summary>
    [Theory]
    [InlineData(Opcode.LoadConstNull, Opcode.FalseLoadFalse, "false")]
    [InlineData(Opcode.LoadConstFalse, Opcode.TrueLoadTrue, "after")]
    [InlineData(Opcode.LoadConstTrue, Opcode.TrueLoadTrue, "true")]
    [InlineData(Opcode.LoadConstFalse, Opcode.NotNullTo, "false")]
    [InlineData(Opcode.LoadConstNull, Opcode.NotNullTo, "after")]
    [InlineData(Opcode.LoadConstNull, Opcode.NullTo, "null")]
    [InlineData(Opcode.LoadConstTrue, Opcode.TrueTo, "below")]
    [InlineData(Opcode.LoadConstNull, Opcode.TrueTo, "after")]
    public void ConditionalJumps(Opcode load, Opcode jump, string result)
    {
        // below, value, jump to 5 (return the top); otherwise push "after" and return it
        var code = new[]
        {
            I(Opcode.LoadConstString, 0), I(load), I(jump, 5), I(Opcode.LoadConstString, 1), I(Opcode.Ret), I(Opcode.Ret),
        };
        Assert.Equal(result, Exec(new Script(), code, strings: ["below", "after"]).ToString());
    }

    [Fact]
    public void NullToLeavesTheStackAsItWas()
    {
        // The target is the next instruction in any case, so only the effect on the stack matters:
        // 1 is not null and has to stay on top for Ret.
        var code = new[] { I(Opcode.LoadConstDouble, 0), I(Opcode.NullTo, 2), I(Opcode.Ret) };
        Assert.Equal("1", Exec(new Script(), code).ToString());
    }

    [Fact]
    public void ElementNumbersReadAndWriteByIndex()
    {
        // The global table is the object that takes element numbers: its slots.
        var script = new Script();
        script.SetGlobal("x", new ScriptValue("a"));
        // The slot is asked for after SetGlobal has created it, and it serves as the operand of
        // both the write and the read. The name _G loads the global table itself; the assigning
        // store leaves its value on the stack, hence the Pop.
        var slot = script.Global.GetIndex("x");
        var code = new[]
        {
            I(Opcode.LoadGlobalString, 0), I(Opcode.LoadConstString, 1), I(Opcode.StoreValueAssign, slot), I(Opcode.Pop),
            I(Opcode.LoadGlobalString, 0), I(Opcode.LoadValue, slot), I(Opcode.Ret),
        };
        Assert.Equal("b", Exec(script, code, strings: ["_G", "b"]).ToString());
        Assert.Equal("b", script.GetGlobal("x").ToString());
    }

    [Fact]
    public void ToGlobalSilencesExactlyTheInstructionsItCounts()
    {
        var script = new Script();
        // ToGlobal stands at index 6 and counts 3 back, so indexes 3, 4 and 5 become Nop and it
        // turns into LoadGlobal itself. The load at index 2 and the pair at the start must stay
        // untouched, which shows an error of one in either direction.
        var code = new[]
        {
            I(Opcode.LoadConstDouble, 0), I(Opcode.Pop),
            I(Opcode.LoadConstDouble, 1), I(Opcode.LoadConstDouble, 2), I(Opcode.Plus), I(Opcode.LoadConstString, 0), I(Opcode.ToGlobal, 3),
            I(Opcode.Ret),
        };
        // The context is kept for both runs, because the rewritten instructions live in it.
        var context = Context(script, code, strings: ["cache"]);
        Assert.Equal("5", context.Execute(ScriptValue.Null, null, 0, null).ToString());
        Assert.Equal([Opcode.LoadConstDouble, Opcode.Pop, Opcode.LoadConstDouble, Opcode.Nop, Opcode.Nop, Opcode.Nop, Opcode.LoadGlobal, Opcode.Ret],
            context.FunctionData.scriptInstructions.Select(i => i.opcode));
        Assert.Equal("5", script.GetGlobal("cache").ToString());
        // The stack effect is the same on later runs: the slot's value and nothing else.
        script.SetGlobal("cache", new ScriptValue(9.0));
        Assert.Equal("9", context.Execute(ScriptValue.Null, null, 0, null).ToString());
        // The compiled code itself is left as it was.
        Assert.Equal(Opcode.ToGlobal, code[6].opcode);
    }

    [Fact]
    public void SpreadWordsUnfoldMarkedArrays()
    {
        var script = new Script();
        var lengths = new List<int>();
        script.SetGlobal("f", Fn.Make(script, (_, _, length) =>
        {
            lengths.Add(length);
            return ScriptValue.Null;
        }));
        var pair = new ScriptArray(script);
        pair.Add(new ScriptValue(2.0));
        pair.Add(new ScriptValue(3.0));
        script.SetGlobal("pair", new ScriptValue(pair));
        script.SetGlobal("empty", new ScriptValue(new ScriptArray(script)));
        script.SetGlobal("map", new ScriptValue(new ScriptMapObject(script)));
        // The stack gets the function, then 1, then the object to be spread. The operand of
        // CallUnfold is an index into the longs, where the word stands at 0.
        ScriptInstruction[] Spread(string second) =>
        [
            I(Opcode.LoadGlobalString, 0), I(Opcode.LoadConstDouble, 0), I(Opcode.LoadGlobalString, second == "pair" ? 1 : second == "empty" ? 2 : 3),
            I(Opcode.CallUnfold, 0), I(Opcode.Ret),
        ];
        string[] names = ["f", "pair", "empty", "map"];
        long[] word = [(2 << 8) | 2];
        Exec(script, Spread("pair"), longs: word, strings: names);
        Exec(script, Spread("empty"), longs: word, strings: names);
        Exec(script, Spread("map"), longs: word, strings: names);
        // The pair gives 1 + 2 arguments, the empty array only the leading 1. The map carries the
        // same mark but is not an array, so it is passed whole and counts as one more.
        Assert.Equal([3, 1, 2], lengths);
    }

    [Fact]
    public void FusedOpcodeValuesInCompiledCodeAreRefused()
    {
        // The value comes first, with nothing pushed before it, so the refusal cannot depend on
        // operands being there.
        var error = Assert.ThrowsAny<ExecutionException>(() => Exec(I((Opcode)200), I(Opcode.Ret)));
        Assert.EndsWith("unknown opcode : 200", error.Message);
    }

    [Fact]
    public void AJumpIntoTheMiddleOfAFusedRunRunsTheRestOfIt()
    {
        // local1 = 5; jump into "LoadLocal 1; LoadConstDouble 1; Plus" past its first instruction: 5 is
        // not pushed, so the run adds 2 to the 3 pushed before the jump.
        var code = new[]
        {
            I(Opcode.LoadConstDouble, 0), I(Opcode.StoreLocal, 1), I(Opcode.LoadConstDouble, 2), I(Opcode.Jump, 5),
            I(Opcode.LoadLocal, 1), I(Opcode.LoadConstDouble, 1), I(Opcode.Plus), I(Opcode.Ret),
        };
        // The table puts 5 at index 0, 2 at index 1 and 3 at index 2. If the run were started from
        // its first instruction, it would add 5 and 2 and return 7.
        Assert.Equal("5", Exec(new Script(), code, doubles: [5, 2, 3]).ToString());
    }
}
