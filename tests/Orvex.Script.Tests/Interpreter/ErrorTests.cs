/*
 * Checks what the host sees when a script fails: the message with one position per frame, the
 * limits on frames, arguments, call records and try blocks, and the state left behind. Tests
 * provoke an error, compare its text and often end with AssertClean. That helper looks at static
 * members of ScriptContext as well as the engine, because a frame left by an error must give back
 * its variable level and its call record.
 */
using System.Text;
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Interpreter;

public class ErrorTests
{
    private static void AssertClean(Script script)
    {
        // Zero means that each variable level taken by a frame was given back, on the error path
        // too.
        Assert.Equal(0, ScriptContext.VariableValueIndex);
        Assert.Empty(script.GetStackInfos());
        // The engine still works after the error.
        Assert.Equal("3", script.LoadString("return 1 + 2", null).ToString());
    }

    [Fact]
    public void EachFrameAnErrorLeavesPutsItsPositionInFront()
    {
        var script = new Script();
        script.LoadString("lib", "function g() {\n\n\n\n\n\n  throw \"boom\"\n}", null);
        script.LoadString("main", "function f() {\n\n  return g()\n}", null);
        var error = Assert.Throws<ScriptException>(() => script.call("f"));
        Assert.Equal("main:3(Call)\n  lib:7(Throw)\n  boom", error.Message);
        Assert.Equal("boom", error.value.ToString());
        AssertClean(script);
    }

    [Fact]
    public void AFailingExpressionNamesUnitLineAndOpcode()
    {
        var script = new Script();
        var error = Assert.ThrowsAny<ExecutionException>(() => script.LoadString("main", "function f(x) {\n  return x + 1\n}\nvar v = null\nreturn f(v)", null));
        Assert.Equal("main:5(Call)\n  main:2(Plus)\n  【+】运算符不支持当前类型 : Null", error.Message);
        AssertClean(script);
    }

    [Fact]
    public void UnknownNamesCalledAreRefusedAtTheCall()
    {
        var error = Run.Error("\n\nundefinedFunction(1)");
        Assert.Equal("main:3(Call)\n  类型[Null]不支持函数调用", error.Message);
    }

    [Fact]
    public void SixtyFourNestedFramesRunAndTheNextFailsClearly()
    {
        var script = Run.Engine("function r(n) { if (n == 0) { return 0 } return 1 + r(n - 1) }");
        // The argument counts down to 0, so 63 needs 64 frames, just the limit, and 64 needs one
        // more.
        Assert.Equal("63", script.call("r", 63).ToString());
        var error = Assert.ThrowsAny<ExecutionException>(() => script.call("r", 64));
        Assert.Contains("nested deeper than 64 synchronous frames", error.Message);
        Assert.StartsWith("main:1(Call)\n  main:1(Call)", error.Message);
        AssertClean(script);
    }

    [Fact]
    public void RunawayRecursionIsAScriptErrorTheCallerCanCatch()
    {
        var script = new Script();
        // deep has no end condition, so the frame limit is what stops it. The script's own catch
        // must receive that error, and the frames between must be gone by then.
        var result = script.LoadString("main", """
            function deep(n) { return deep(n + 1) }
            try { deep(0) } catch (e) { return "caught" }
            return "not caught"
            """, null);
        Assert.Equal("caught", result.ToString());
        AssertClean(script);
    }

    [Fact]
    public void HostErrorsAreWrappedOnceWithTheFailingFramesArguments()
    {
        var script = new Script();
        var failure = new InvalidOperationException("host failure");
        script.SetGlobal("native", Fn.Make(script, (_, _, _) => throw failure));
        script.LoadString("main", "function f(a, b) {\n  return native(99, \"other\")\n}\nfunction outer() { return f(\"a\", 12) }", null);

        var direct = Assert.Throws<ExecutionException>(() => script.call("f", "a", 12));
        // The arguments shown are those of f, the script frame whose call failed, not the 99 and
        // "other" passed to native.
        Assert.Equal("main:2(Call)[a][12]", direct.Message);
        Assert.Same(failure, direct.InnerException);

        var nested = Assert.Throws<ExecutionException>(() => script.call("outer"));
        // The second frame only adds its position. The inner exception is still the host's own,
        // not another ExecutionException around it, and outer adds no arguments.
        Assert.Equal("main:4(Call)\n  main:2(Call)[a][12]", nested.Message);
        Assert.Same(failure, nested.InnerException);
        AssertClean(script);
    }

    [Fact]
    public void LongArgumentTextsAreCutTo64Characters()
    {
        var script = new Script();
        script.SetGlobal("native", Fn.Make(script, (_, _, _) => throw new InvalidOperationException()));
        script.LoadString("main", "function f(a) { native() }", null);
        var error = Assert.Throws<ExecutionException>(() => script.call("f", new string('x', 100)));
        // Only the argument is shortened, from 100 characters to 64; the brackets come on top of
        // that.
        Assert.Equal("main:1(Call)[" + new string('x', 64) + "]", error.Message);
    }

    [Fact]
    public void MoreThan128ArgumentsIsAClearError()
    {
        var error = Run.Error("""
            function f(...all) { return 0 }
            var big = []
            for (var i = 0; i < 200; i++) { big[i] = i }
            return f(big...)
            """);
        Assert.StartsWith("main:4(CallUnfold)\n  ", error.Message);
        Assert.Contains("more than the 128", error.Message);
        // Exactly 128 arguments still pass. f counts them by reading until an element is null,
        // which also shows that reading past the end gives null.
        Assert.Equal("128", Run.Text("function f(...all) { var n = 0; while (all[n] != null) { n += 1 } return n }\nvar big = []\nfor (var i = 0; i < 128; i++) { big[i] = i }\nreturn f(big...)"));
    }

    [Fact]
    public void A129thCallRecordIsAClearError()
    {
        var script = Run.Engine("function f() { return g() }\nfunction g() { return 1 }");
        // The count is set by hand, since real nesting would run into the limit of 64 frames
        // first. f itself still starts; its call of g needs the record that is missing.
        script.CallRecordCount = 128;
        try
        {
            var error = Assert.ThrowsAny<ExecutionException>(() => script.call("f"));
            Assert.Equal("main:1(Call)\n  more than 128 script calls in progress", error.Message);
            // The refused call must not change the count, or the records would no longer match the
            // calls in progress.
            Assert.Equal(128, script.CallRecordCount);
        }
        finally
        {
            // Takes back the count set above. AssertClean expects no call in progress and would
            // fail without this.
            script.CallRecordCount = 0;
        }
        AssertClean(script);
    }

    [Fact]
    public void TheCallRecordsNameTheCallsInProgress()
    {
        var script = new Script();
        StackInfo[]? seen = null;
        script.SetGlobal("probe", Fn.Make(script, (_, _, _) =>
        {
            // The records have to be read while probe runs, because they are gone once the calls
            // return.
            seen = script.GetStackInfos();
            return ScriptValue.Null;
        }));
        script.LoadString("main", "function f() {\n  probe()\n}\n\nf()", null);
        Assert.Equal(["main:5", "main:2"], seen!.Select(s => s.ToString()));
        // After all calls have ended this still gives the last position, while the list of calls
        // in progress is empty.
        Assert.Equal("main:2", script.GetStackInfo().ToString());
        AssertClean(script);
    }

    [Fact]
    public void ClearStackDropsWhatFinishedCallsLeft()
    {
        var script = Run.Engine("function f(x) { var big = [x]; return 1 }");
        script.call("f", "payload");
        Assert.True(ScriptContext.MaxVariableValueIndex >= 1);
        // A finished call leaves its variables in the array of its level, so "payload" is still
        // referenced from there until the level is used again or cleared.
        Assert.Contains(ScriptContext.VariableValues[0], v => v.ToString() == "payload");
        script.ClearStack();
        Assert.Equal(0, ScriptContext.MaxVariableValueIndex);
        Assert.All(ScriptContext.StackValues[0], v => Assert.True(v.IsNull));
        Assert.All(ScriptContext.VariableValues[0], v => Assert.True(v.IsNull));
        // The shared parameter array can hold arguments of finished calls too, so it must be
        // cleared with the stacks.
        Assert.All(OrvexUtil.Parameters, v => Assert.True(v.IsNull));
    }

    [Fact]
    public void SeventeenOpenTryBlocksIsAClearError()
    {
        // Builds depth try blocks, one inside the other, around a single assignment; each catch
        // throws its error on. They all lie in the top-level code, which counts as one function
        // for the limit.
        string Nested(int depth)
        {
            var text = new StringBuilder();
            for (var i = 0; i < depth; i++) text.Append("try {\n");
            text.Append("x = 1\n");
            for (var i = 0; i < depth; i++) text.Append("} catch (e) { throw e }\n");
            return text.ToString();
        }
        Run.Engine(Nested(16));
        var error = Assert.ThrowsAny<ExecutionException>(() => Run.Engine(Nested(17)));
        Assert.Contains("more than 16 try blocks open in one function", error.Message);
        // Run.Engine threw and returned no engine, so AssertClean can't be used and only the
        // static index is checked.
        Assert.Equal(0, ScriptContext.VariableValueIndex);
    }

    [Fact]
    public void AHostCallWithFewerArgumentsThanItClaimsLeavesNoLevelBehind()
    {
        var script = Run.Engine("function f(a, b, c) { return a }");
        var function = script.GetGlobal("f").scriptValue;
        // The call claims three arguments but the array holds one, so it fails while the frame is
        // being set up. The kind of exception is left open; what matters is that the level is
        // given back.
        Assert.ThrowsAny<Exception>(() => function.Call(ScriptValue.Null, new ScriptValue[1], 3));
        AssertClean(script);
    }
}
