/*
 * Runs small scripts that throw and checks three things: what a catch block receives, what text an
 * error carries once it leaves the scripts, and in what state the engine is left. Sources are
 * loaded under a name such as main, because an uncaught error is compared by its exact message,
 * where a position line holds that name, the line and the instruction. The static
 * ScriptContext.VariableValueIndex is shared by the engines, so tests that read it expect it back
 * at zero after success and failure alike.
 */
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Interpreter;

public class ExceptionTests
{
    [Theory]
    [InlineData("\"boom\"", "boom")]
    [InlineData("42", "42")]
    [InlineData("7L", "7")]
    [InlineData("null", "null")]
    [InlineData("false", "false")]
    [InlineData("[1, 2]", "[1,2]")]
    public void AThrownValueReachesCatchUnchanged(string thrown, string text)
    {
        var script = new Script();
        // The literal goes into v first, so the script can hand back the caught value and the
        // thrown one side by side; 42 gives the array [42, 42].
        var result = script.LoadString("main", "var v = " + thrown + "\ntry { throw v } catch (e) { return [e, v] }", null);
        var pair = (ScriptArray)result.scriptValue;
        Assert.Equal(text, pair[0].ToString());
        // Text alone would let 7L come back as a double, since both print as 7, so the types are
        // compared too. An object must also be the same reference, because an equal copy would
        // print the same.
        Assert.Equal(pair[1].valueType, pair[0].valueType);
        if (pair[1].IsScriptObject) Assert.Same(pair[1].scriptValue, pair[0].scriptValue);
    }

    [Fact]
    public void AnEngineErrorIsCaughtAsTheErrorObjectWithItsPosition()
    {
        // The addition stands on the second line of the source, hence main:2. The caught value
        // wraps a host exception, so the test reads it through result.Value.
        var result = Run.Value("try {\n  var x = null + 1\n} catch (e) { return e }");
        var error = Assert.IsType<ExecutionException>(result.Value);
        Assert.Equal("main:2(Plus)\n  【+】运算符不支持当前类型 : Null", error.Message);
    }

    [Fact]
    public void AHostErrorIsCaughtUntouched()
    {
        var script = new Script();
        var failure = new InvalidOperationException("host");
        script.SetGlobal("native", Fn.Make(script, (_, _, _) => throw failure));
        var result = script.LoadString("main", "try { native() } catch (e) { return e }", null);
        // The catch must hand back the very instance that the host function threw. Its message is
        // checked afterwards because an added position would change the text but not the
        // reference.
        Assert.Same(failure, result.Value);
        Assert.Equal("host", failure.Message);
    }

    [Fact]
    public void AHostErrorLeavingScriptsIsWrappedOnceWithItsInnerError()
    {
        var script = new Script();
        var failure = new InvalidOperationException("host");
        script.SetGlobal("native", Fn.Make(script, (_, _, _) => throw failure));
        script.LoadString("main", "function a() {\n  native()\n}\nfunction b() {\n  a()\n}\nfunction c() {\n  b()\n}", null);
        var error = Assert.Throws<ExecutionException>(() => script.call("c"));
        Assert.Equal("main:8(Call)\n  main:5(Call)\n  main:2(Call)", error.Message);
        // Three script frames were crossed, yet the host exception is the direct inner error: the
        // frames add their lines to one wrapper instead of wrapping it again.
        Assert.Same(failure, error.InnerException);
    }

    [Fact]
    public void AnErrorCrossingThreeFramesListsThreePositionsOutermostFirst()
    {
        var script = new Script();
        script.LoadString("inner", "function g() {\n  throw \"deep\"\n}", null);
        script.LoadString("middle", "function f() {\n\n  g()\n}", null);
        script.LoadString("outer", "function e() {\n\n\n\n  f()\n}", null);
        var error = Assert.Throws<ScriptException>(() => script.call("e"));
        Assert.Equal("outer:5(Call)\n  middle:3(Call)\n  inner:2(Throw)\n  deep", error.Message);
        // The positions go into the message only; the thrown value stays the bare text.
        Assert.Equal("deep", error.value.ToString());
    }

    [Fact]
    public void NestedTryBlocksAndRethrow()
    {
        Assert.Equal("inner:a outer:a after", Run.Text("""
            var log = ""
            try {
                try { throw "a" } catch (e) { log += "inner:" + e; throw e }
            } catch (e2) { log += " outer:" + e2 }
            return log + " after"
            """));
    }

    [Fact]
    public void AnErrorInACatchBlockGoesToTheNextTryOutside()
    {
        Assert.Equal("second", Run.Text("""
            try {
                try { throw "first" } catch (e) { throw "second" }
            } catch (e) { return e }
            """));
        var error = Run.Error("try { throw \"first\" } catch (e) {\n  throw \"second\"\n}");
        Assert.Equal("main:2(Throw)\n  second", error.Message);
    }

    [Fact]
    public void AClosedTryCatchesNothingMore()
    {
        // The throw comes after the try has ended. If that try still counted as open, the script
        // would return "wrong" and there would be no error to read.
        var error = Run.Error("try { var ok = 1 } catch (e) { return \"wrong\" }\nthrow \"late\"");
        Assert.Equal("main:2(Throw)\n  late", error.Message);
    }

    /// <summary>
    /// The break leaves the inner try without reaching its end. Were it still open, the later throw
    /// would land in the inner catch and the result would be "inner".
    /// </summary>
    [Fact]
    public void LeavingAProtectedBlockByBreakClosesItsTry() =>
        Assert.Equal("outer", Run.Text("""
            try {
                while (true) { try { break } catch (inner) { return "inner" } }
                throw "x"
            } catch (outer) { return "outer" }
            """));

    [Fact]
    public void ReturnInsideTryReturnsNormally()
    {
        var script = Run.Engine("function f() { try { return 5 } catch (e) { return 0 } }");
        // The return leaves f from inside the open try, so the index at zero shows that this exit
        // also gives back the variables of the frame.
        Assert.Equal("5", script.call("f").ToString());
        Assert.Equal(0, ScriptContext.VariableValueIndex);
    }

    [Fact]
    public void ErrorsFromCalledFunctionsAreCaughtInTheCaller()
    {
        var script = new Script();
        // The thrown value itself, not the error that carried it out of bad().
        Assert.Equal("caught bad", script.LoadString("main", """
            function bad() { throw "bad" }
            try { bad() } catch (e) { return "caught " + e }
            """, null).ToString());
        // bad() never returned normally, so its stack entry has to be removed while the error is
        // on its way to the catch.
        Assert.Empty(script.GetStackInfos());
    }

    [Fact]
    public void AnErrorAtDepthLeavesTheEngineClean()
    {
        // down calls itself until n is 0 and then reads a field of null, so the error starts at
        // the deepest frame: call 51 for down(50), and call 41 below safe.
        var script = Run.Engine("""
            function down(n) { if (n == 0) { var x = null; return x.field } return down(n - 1) }
            function safe() { try { return down(40) } catch (e) { return "caught" } }
            """);
        Assert.ThrowsAny<ExecutionException>(() => script.call("down", 50));
        Assert.Equal(0, ScriptContext.VariableValueIndex);
        Assert.Empty(script.GetStackInfos());
        // The same engine is used again on purpose: entries left by the uncaught failure would
        // disturb this run, where the error is caught 41 calls further up.
        Assert.Equal("caught", script.call("safe").ToString());
        Assert.Equal(0, ScriptContext.VariableValueIndex);
        Assert.Empty(script.GetStackInfos());
        Assert.True(script.GetStackInfos().Length <= 128);
        Assert.Equal("5", script.LoadString("return 2 + 3", null).ToString());
    }
}
