/*
 * Checks how script functions are called, bound and captured, from inside scripts and from host
 * code. Most tests put several results into one string, so a single comparison covers several
 * cases. Others keep the engine, fetch a function with GetGlobal and call it directly, where the
 * receiver, the argument array and the argument count are passed separately. Functions assigned
 * without var become globals, which is how a later LoadString on the same engine reaches closures
 * made by an earlier one.
 */
using Orvex.Function;
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Interpreter;

public class FunctionTests
{
    /// <summary>
    /// fib(30) makes about 2.7 million calls, so a frame that failed to give back its variables
    /// would pile up quickly; fact(10) recurses inside a conditional expression instead of a return
    /// statement.
    /// </summary>
    [Fact]
    public void Recursion() =>
        Assert.Equal("832040 3628800", Run.Text("""
            function fib(n) { if (n < 2) { return n } return fib(n - 1) + fib(n - 2) }
            function fact(n) { return n <= 1 ? 1 : n * fact(n - 1) }
            return fib(30) + " " + fact(10)
            """));

    /// <summary>
    /// In two(1) the parameter b is null and prints as such, while ?? turns the same null into 5.
    /// The third argument of two(1, 2, 3) has no parameter and is dropped.
    /// </summary>
    [Fact]
    public void MissingArgumentsAreNullAndExtraOnesIgnored() =>
        Assert.Equal("1 null|1 5|1 2", Run.Text("""
            function two(a, b) { return a + " " + b }
            function withDefault(a, b) { b = b ?? 5; return a + " " + b }
            return two(1) + "|" + withDefault(1) + "|" + two(1, 2, 3)
            """));

    /// <summary>
    /// The loop counts until an element reads as null, so it relies on a read past the end giving
    /// null. rest(1) reads b[0] as well, so b has to be an array even when no arguments remain.
    /// </summary>
    [Fact]
    public void RestParameterCollectsTheRemainingArguments() =>
        Assert.Equal("1:0 1:2 a:3", Run.Text("""
            function rest(a, ...b) { var n = 0; for (var i = 0; b[i] != null; i++) { n += 1 } return a + ":" + n }
            return rest(1) + " " + rest(1, 2, 3) + " " + rest("a", 1, 2, 3)
            """));

    [Fact]
    public void SpreadArgumentsUnfoldArraysOnly()
    {
        // Spreading [2, 3] after 1 gives three arguments, spreading an empty array adds none, and
        // "x" is not an array, so it is passed as it is and the count is 2.
        Assert.Equal("3:1,2,3 1:1,null,null 2:1,x,null", Run.Text("""
            function count(...all) { var n = 0; while (all[n] != null) { n += 1 } return n }
            function show(a, b, c) { return a + "," + b + "," + c }
            var arr = [2, 3]
            var none = []
            return count(1, arr...) + ":" + show(1, arr...) + " " + count(1, none...) + ":" + show(1, none...) + " " + count(1, "x"...) + ":" + show(1, "x"...)
            """));
    }

    [Fact]
    public void ClosuresShareCapturedVariables()
    {
        // inc and get are set without var and become globals, and all three functions work on the
        // same n. Two calls of inc make it 2, reset sets it to 100 through the third function, and
        // the next inc gives 101.
        var script = Run.Engine("""
            function counter() {
                var n = 0
                inc = () => { n += 1; return n }
                get = () => { return n }
                return () => { n = 100 }
            }
            reset = counter()
            inc()
            inc()
            function makers() {
                var fs = []
                for (var i = 0; i < 3; i++) { var k = i; fs[i] = () => { return k } }
                return fs
            }
            var fs = makers()
            same = fs[0]() + "" + fs[1]() + fs[2]()
            """);
        Assert.Equal("2", script.LoadString("return get()", null).ToString());
        script.LoadString("reset()", null);
        Assert.Equal("101", script.LoadString("return inc()", null).ToString());
        // One frame's variable is one cell, whichever iteration made the function.
        Assert.Equal("222", script.GetGlobal("same").ToString());
    }

    /// <summary>
    /// The calls give 1 for a, 1 for b and 2 for a; with one shared cell they would give 1, 2 and
    /// 3.
    /// </summary>
    [Fact]
    public void SeparateCallsGetSeparateCells() =>
        Assert.Equal("1 1 2", Run.Text("""
            function make() { var n = 0; return () => { n += 1; return n } }
            var a = make()
            var b = make()
            return a() + " " + b() + " " + a()
            """));

    // Calls at one depth reuse the cells of variables that no function captured; a captured one must
    // stay the closure's alone.
    [Fact]
    public void CallsAtOneDepthNeverShareACapturedCell() =>
        Assert.Equal("1 4 5", Run.Text("""
            function keep(v, capture) { var x = v; if (capture) { return () => { return x } } return x }
            var first = keep(1, true)
            keep(2, false)
            keep(3, false)
            var second = keep(4, true)
            var plain = keep(5, false)
            return first() + " " + second() + " " + plain
            """));

    /// <summary>
    /// level3 reads deep from two frames out and mid from one, after both frames have returned: 1 +
    /// 2 + 3 is 6.
    /// </summary>
    [Fact]
    public void NestedClosuresReachOuterVariables() =>
        Assert.Equal("6", Run.Text("""
            function level1() { var deep = 1; function level2() { var mid = 2; function level3() { return deep + mid + 3 } return level3 } return level2 }
            return level1()()()
            """));

    [Fact]
    public void BindingKeepsTheCapturedVariables()
    {
        var script = Run.Engine("""
            function make() { var secret = 41; return function() { secret += 1; return secret + ":" + this.name } }
            f = make()
            """);
        var function = Assert.IsAssignableFrom<ScriptFunction>(script.GetGlobal("f").scriptValue);
        var receiver = new ScriptInstance(script.TypeObject);
        receiver.SetValue("name", new ScriptValue("bound"));
        // SetBindObject gives back another function object with a fixed receiver and leaves the
        // function it was called on unbound, which the later calls of both rely on.
        var bound = function.SetBindObject(receiver.ThisValue);
        Assert.IsType<ScriptScriptBindFunction>(bound);
        // The call passes null as receiver and the text still ends in "bound": the receiver fixed
        // by the binding wins over the one given to Call.
        Assert.Equal("42:bound", bound.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0).ToString());
        // The original and the copy go on sharing the cell.
        Assert.Equal("43:null", function.Call(new ScriptValue(new ScriptInstance(script.TypeObject)), OrvexUtil.VALUE_EMPTY, 0).ToString());
        Assert.Equal("44:bound", bound.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0).ToString());
    }

    [Fact]
    public void BindingsOfOneFunctionToOneObjectAreEqual()
    {
        var script = Run.Engine("function m() { return this }");
        var function = (ScriptFunction)script.GetGlobal("m").scriptValue;
        var one = new ScriptInstance(script.TypeObject).ThisValue;
        var two = new ScriptInstance(script.TypeObject).ThisValue;
        var a = function.SetBindObject(one);
        var b = function.SetBindObject(one);
        Assert.True(a.Equals(new ScriptValue(b)));
        // Equal bindings must also have equal hash codes, otherwise a hash table would hold them
        // as two different keys.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals(new ScriptValue(function.SetBindObject(two))));
        // Clone(true) on this unbound function returns the function itself, so a caller must not
        // expect a separate object.
        Assert.Same(function, function.Clone(true));
        // m returns this, so passing two and getting one back shows which receiver was used.
        Assert.Same(one.scriptValue, a.Call(two, OrvexUtil.VALUE_EMPTY, 0).scriptValue);
    }

    [Fact]
    public void LambdasKeepTheCreatorsThisAndFunctionsTakeTheCallers()
    {
        var script = Run.Engine("""
            class C {
                constructor() { this.tag = "c" }
                lambda() { return () => { return this.tag } }
                plain() { return function() { return this } }
            }
            o = C()
            """);
        // The function goes into a local first, so the call has no object in front of it. The
        // lambda still finds the tag of o, while the plain function below sees null as this.
        Assert.Equal("c", script.LoadString("var l = o.lambda()\nreturn l()", null).ToString());
        Assert.True(script.LoadString("var p = o.plain()\nreturn p() == null", null).IsTrue);
    }

    [Fact]
    public void FunctionTextForms()
    {
        var script = Run.Engine("f = function() { }\ng = () => { }\nh = async function() { }");
        // The text before the brackets tells the kinds apart: the arrow function is a bind
        // function because it holds its creator's this. The brackets are empty because the
        // functions were written without names.
        Assert.Equal("Function<>", script.GetGlobal("f").ToString());
        Assert.Equal("BindFunction<>", script.GetGlobal("g").ToString());
        Assert.Equal("AsyncFunction<>", script.GetGlobal("h").ToString());
    }

    [Fact]
    public void NativeFunctionsReceiveTheReceiverAndTheArguments()
    {
        var script = new Script();
        var seen = new List<string>();
        script.SetGlobal("native", Fn.Make(script, (self, args, length) =>
        {
            // The count is a separate argument, so args[0] is read only when length is above zero.
            // Returning the length lets the script add up 2, 1 and 0 to 3.
            seen.Add(self.ToString() + "/" + length + "/" + (length > 0 ? args[0].ToString() : "-"));
            return new ScriptValue((double)length);
        }));
        var result = script.LoadString("main", """
            var o = { f = native }
            return native(1, 2) + o.f("x") + native()
            """, null);
        Assert.Equal("null/2/1", seen[0]);
        // The receiver here is the object o, whose text is not part of the rule, so only the count
        // and the first argument are compared.
        Assert.EndsWith("/1/x", seen[1]);
        Assert.Equal("null/0/-", seen[2]);
        Assert.Equal("3", result.ToString());
    }

    [Fact]
    public void HostCallsByNameReturnTheResult()
    {
        var script = Run.Engine("function add(a, b) { return a + b }");
        Assert.Equal("5", script.call("add", 2, 3).ToString());
        // Parameters is a static array shared by callers. The arguments go in from slot 0, and the
        // count of 2 tells Call how many slots belong to this call.
        OrvexUtil.Parameters[0] = new ScriptValue("a");
        OrvexUtil.Parameters[1] = new ScriptValue("b");
        Assert.Equal("ab", script.Call("add", OrvexUtil.Parameters, 2).ToString());
        var missing = Assert.Throws<ExecutionException>(() => script.call("nothing"));
        // No script instruction was running when the host made this call, so the message has no
        // position line, unlike the refusals inside scripts.
        Assert.Equal("类型[Null]不支持函数调用", missing.Message);
    }

    [Theory]
    [InlineData("var x = 5\nx()", "main:2(Call)\n  类型[Number]不支持函数调用")]
    [InlineData("var x = null\nx(1, 2)", "main:2(Call)\n  类型[Null]不支持函数调用")]
    [InlineData("var o = { m = \"text\" }\no.m()", "main:2(CallVi)\n  类型[String]不支持函数调用")]
    public void CallsOfNonFunctionsAreRefused(string source, string message)
    {
        var script = new Script();
        var error = Assert.ThrowsAny<ExecutionException>(() => script.LoadString("main", source, null));
        Assert.Equal(message, error.Message);
        // A refused call has to leave neither a stack entry nor reserved variables behind, or
        // later scripts would start from a wrong state.
        Assert.Empty(script.GetStackInfos());
        Assert.Equal(0, ScriptContext.VariableValueIndex);
    }

    [Fact]
    public void TopLevelCodeWithoutReturnGivesNull()
    {
        var script = new Script();
        Assert.True(script.LoadString("main", "var a = 1", null).IsNull);
        Assert.True(script.LoadString("main", "", null).IsNull);
        // The return passes on the result of a function that has no return of its own, so null has
        // to come from the call as well as from the chunk.
        Assert.True(script.LoadString("main", "function f() { }\nreturn f()", null).IsNull);
    }
}
