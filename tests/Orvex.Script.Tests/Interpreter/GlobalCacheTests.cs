/*
 * Checks how access to global names turns, while the code runs, from a lookup by name into access
 * to a numbered slot, and how compile options let a whole member chain be replaced by one global.
 * The usual path is to call a function, fetch its instructions with CodeOf and look at the
 * opcodes. Order matters: the rewrite happens during execution, so the instructions have to be
 * fetched after the call whose effect is tested, and later assignments then show that the slot is
 * read and not a remembered value.
 */
using Orvex.Compile;
using Orvex.Function;
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Interpreter;

public class GlobalCacheTests
{
    /// <summary>
    /// Goes from the global's function object through its context to the instructions in use. The
    /// name must already hold a script function, because the cast does not fit other objects.
    /// </summary>
    private static ScriptInstruction[] CodeOf(Script script, string function) =>
        ((ScriptScriptFunctionBase)script.GetGlobal(function).scriptValue).Context.FunctionData.scriptInstructions;

    [Fact]
    public void GlobalReadsBecomeSlotReadsAndFollowReassignment()
    {
        var script = Run.Engine("x = 1\nfunction g() { return x }");
        Assert.Contains(CodeOf(script, "g"), i => i.opcode == Opcode.LoadGlobalString);
        Assert.Equal("1", script.call("g").ToString());
        // The instructions are fetched again, since this first call is what replaces the lookup by
        // name.
        var code = CodeOf(script, "g");
        Assert.DoesNotContain(code, i => i.opcode == Opcode.LoadGlobalString);
        var load = Assert.Single(code, i => i.opcode == Opcode.LoadGlobal);
        // After the rewrite the operand is the slot number in the global table, no longer a
        // reference to the name. The group has to suit the new opcode too, because dispatch goes
        // by group.
        Assert.Equal(script.Global.GetIndex("x"), load.opvalue);
        Assert.Equal(OpcodeType.Load, load.optype);

        // The new value has another type on purpose: the instruction may keep the slot but neither
        // the value nor its type.
        script.SetGlobal("x", new ScriptValue("two"));
        Assert.Equal("two", script.call("g").ToString());
        script.LoadString("x = 3", null);
        Assert.Equal("3", script.call("g").ToString());
    }

    [Fact]
    public void EveryFunctionObjectOfOneFunctionSharesTheRewrite()
    {
        var script = Run.Engine("""
            y = 10
            function make() { return () => { return y } }
            a = make()
            b = make()
            """);
        // Only a is run. b is another function object made from the same source function, so
        // finding LoadGlobal in its code shows that the rewrite belongs to both.
        Assert.Equal("10", script.LoadString("return a()", null).ToString());
        var codeB = ((ScriptScriptFunctionBase)script.GetGlobal("b").scriptValue).Context.FunctionData.scriptInstructions;
        Assert.Contains(codeB, i => i.opcode == Opcode.LoadGlobal);
        script.SetGlobal("y", new ScriptValue(11.0));
        Assert.Equal("11", script.LoadString("return b()", null).ToString());
    }

    [Fact]
    public void AnUndefinedNameReadsNullAndIsCreated()
    {
        var script = Run.Engine("function g() { return later }");
        Assert.False(script.HasGlobal("later"));
        Assert.True(script.call("g").IsNull);
        Assert.True(script.HasGlobal("later"));
        // The read above has already created the name with null. The assignment must fill that
        // same entry, or g would go on returning null.
        script.LoadString("function later2() { } later = 7", null);
        Assert.Equal("7", script.call("g").ToString());
    }

    [Fact]
    public void GlobalStoresBecomeSlotStores()
    {
        // set drops the value of the assignment and setAndUse needs it for the addition, so both
        // forms of the store are covered.
        var script = Run.Engine("function set(v) { counter = v } function setAndUse(v) { return (counter = v) + 1 }");
        script.call("set", 1);
        Assert.Equal("1", script.GetGlobal("counter").ToString());
        // The filter accepts the forms by name and by slot, so Single proves there is one store in
        // all, and the next check proves which form it has.
        var store = Assert.Single(CodeOf(script, "set"), i => i.opcode is Opcode.StoreGlobal or Opcode.StoreGlobalAssign or Opcode.StoreGlobalString or Opcode.StoreGlobalStringAssign);
        Assert.True(store.opcode is Opcode.StoreGlobal or Opcode.StoreGlobalAssign);
        Assert.Equal(script.Global.GetIndex("counter"), store.opvalue);
        script.call("set", 2);
        Assert.Equal("2", script.GetGlobal("counter").ToString());
        Assert.Equal("6", script.call("setAndUse", 5).ToString());
        // The first call runs the store by name and rewrites it, the second runs the slot form;
        // both have to leave 5 for the + 1.
        Assert.Equal("6", script.call("setAndUse", 5).ToString());
        Assert.Equal("5", script.GetGlobal("counter").ToString());
    }

    [Fact]
    public void CacheableChainsAreComputedOnce()
    {
        var script = new Script();
        var option = new CompileOption { staticVariables = ["A.B.C"] };
        script.LoadString("main", "A = { B = { C = 1 } }\nfunction read() { return A.B.C }", option);
        Assert.Equal("1", script.call("read").ToString());
        // Later runs read the global named by the chain, not the chain itself.
        script.LoadString("A.B.C = 2", null);
        Assert.Equal("1", script.call("read").ToString());
        // The cache is an ordinary global whose name is the whole text "A.B.C", dots included.
        // Setting it changes what read returns, though assigning to the chain did not.
        script.SetGlobal("A.B.C", new ScriptValue(3.0));
        Assert.Equal("3", script.call("read").ToString());

        var code = CodeOf(script, "read");
        var index = Array.FindIndex(code, i => i.opcode == Opcode.LoadGlobal && i.opvalue == script.Global.GetIndex("A.B.C"));
        // The bound also keeps the slice below inside the array. The four instructions before the
        // slot load are those that worked out the chain, and they must now do nothing.
        Assert.True(index >= 4);
        Assert.All(code[(index - 4)..index], i => Assert.Equal(Opcode.Nop, i.opcode));
    }

    [Fact]
    public void CachedStaticMethodsAreCalledWithANullReceiver()
    {
        var script = new Script();
        var receivers = new List<string>();
        script.SetGlobal("record", Fn.Make(script, (self, args, length) =>
        {
            // The script passes its own this as the first argument, so args[0] is looked at here
            // and not self, which is the receiver of record.
            receivers.Add(args[0].IsNull ? "null" : "object");
            return ScriptValue.Null;
        }));
        var option = new CompileOption { staticTypes = ["Lib.Util"] };
        script.LoadString("main", """
            Lib = { Util = { f = function(x) { record(this); return x * 2 } } }
            function use(x) { return Lib.Util.f(x) }
            """, option);
        Assert.Equal("4", script.call("use", 2).ToString());
        Assert.Equal("6", script.call("use", 3).ToString());
        // The first call still walks the chain, so f gets Util as this; the second takes the
        // cached function and gets null. The results 4 and 6 are right both times because f does
        // not depend on this.
        Assert.Equal(["object", "null"], receivers);
    }
}
