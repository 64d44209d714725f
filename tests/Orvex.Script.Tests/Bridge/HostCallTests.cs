/*
 * Exercises calls from scripts into host objects: construction, overload choice, conversion of
 * arguments, operators, ref and out slots, delegates, events and generics. Most tests run a source
 * through the Bridge helpers and compare its text; others keep the engine, or work on type
 * descriptions and method objects directly, to see state that a script cannot show. Type
 * descriptions outlive a single engine, so a test that attaches values to one has to remove them.
 * The later tests repeat an expression ten times in one run, because calls and reads change from
 * reflection to compiled code after a few uses and must behave alike before and after.
 */
using Orvex;
using Orvex.Userdata;

namespace Orvex.Tests.Bridge;

public class HostCallTests
{
    /// <summary>
    /// Every source runs on a fresh engine and only the text of its result is compared, so 5 and
    /// "5" look the same here. Assigning 3.9 to Count stores 3, hence "3n". The Which row passes a
    /// child, a plain Counter and a string, and each must land on the nearest parameter type. In
    /// the TryHalf row the script hands over a map, and the out value is written back to its
    /// "value" entry: 9 gives false and 4.
    /// </summary>
    [Theory]
    // construction, fields, properties, statics
    [InlineData("return Counter(5).Count", "5")]
    [InlineData("var c = Counter()\nc.Count = 3.9\nc.Name = \"n\"\nreturn c.Count + c.Name", "3n")]
    [InlineData("Counter.Label = \"x\"\nreturn Counter.Label", "x")]
    [InlineData("return Counter.Twice(21)", "42")]
    [InlineData("var c = Counter(1)\nc.Bump()\nc.Bump()\nreturn c.Count", "3")]
    [InlineData("return Counter(1).Add(2, 3)", "5")]
    [InlineData("return Counter(1).Nope", "null")]
    [InlineData("return Counter.Inner().X", "3")]
    [InlineData("return Point().X", "0")]
    [InlineData("return Point(1, 2).Sum()", "3")]
    // overloads by priority: exact, defaults, params
    [InlineData("return Counter().Pick(1)", "int:1")]
    [InlineData("return Counter().Pick(\"a\")", "string:a")]
    [InlineData("return Counter().Opt(1)", "one:1")]
    [InlineData("return Counter().Opt(1, 2)", "two:1,2")]
    [InlineData("return Counter().Total()", "0:0")]
    [InlineData("return Counter().Total(1, 2, 3)", "3:6")]
    // a single overload takes a number for an enum; with a second overload the number is refused there
    [InlineData("return Counter().Day(2)", "Tuesday")]
    [InlineData("return Counter().Shade(\"x\")", "name:x")]
    [InlineData("return Counter().Shade(Color.Blue)", "color:Blue")]
    // best match among candidates of one priority
    [InlineData("return Math.Max(1.5, 2.5)", "2.5")]
    [InlineData("return Math.Max(3L, 7L)", "7")]
    [InlineData("return Math.Abs(-2.5)", "2.5")]
    [InlineData("return Math.Floor(2.5)", "2")]
    [InlineData("return StringBuilder().Append(5).Append(\"x\").Append(true).Append(2L).ToString()", "5xTrue2")]
    [InlineData("return StringBuilder(\"ab\").Append(StringBuilder(\"c\")).ToString()", "abc")]
    [InlineData("return Counter().Kind(1.5) + Counter().Kind(2L)", "DoubleInt64")]
    [InlineData("return Counter.Which(CounterChild()) + Counter.Which(Counter()) + Counter.Which(\"x\")", "childcounterobject")]
    // indexers and operators
    [InlineData("return Counter(10)[2]", "12")]
    [InlineData("var c = Counter()\nc[2] = 10\nreturn c.Count", "8")]
    [InlineData("return (Counter(3) * 2).Count", "6")]
    [InlineData("return (Counter(3) + Counter(4)).Count", "7")]
    [InlineData("return Counter(3) < Counter(4)", "true")]
    [InlineData("return Counter(3) > Counter(4)", "false")]
    // enums by name, name ignoring case, number
    [InlineData("return Color(\"Green\")", "Green")]
    [InlineData("return Color(\"green\", true)", "Green")]
    [InlineData("return Color(4)", "Blue")]
    [InlineData("return Color.Red", "Red")]
    // ref/out through a map's "value"
    [InlineData("var m = { value = 0 }\nvar even = Counter().TryHalf(9, m)\nreturn even + \":\" + m.value", "false:4")]
    // callbacks: delegate fields, delegate types, events
    [InlineData("var c = Counter()\nc.Transform = function(x) { return x * 3 }\nreturn c.Apply(4)", "12")]
    [InlineData("var op = IntOp(function(a, b) { return a - b })\nreturn op(5, 3)", "2")]
    public void Runs(string source, string expected) => Assert.Equal(expected, Bridge.Text(source));

    /// <summary>
    /// A failed call is reported with the class, the member and the arguments in brackets, followed
    /// by the type and text of the exception beneath. Some rows fail in choosing an overload,
    /// others in converting an argument or inside the host method, and the inner exception type
    /// tells these apart. The texts are compared literally, so changing a message in the bridge
    /// means changing the row.
    /// </summary>
    [Theory]
    [InlineData("Counter().Pick(true)", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Pick] - [true] : Orvex.ExecutionException: 类[Orvex.Tests.Bridge.Counter] 找不到合适的函数 [Pick] - [true]")]
    [InlineData("Counter().Opt()", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Opt] -  : Orvex.ExecutionException: 类[Orvex.Tests.Bridge.Counter] 找不到合适的函数 [Opt] - ")]
    [InlineData("Counter().Shade(2)", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Shade] - [2] : Orvex.ExecutionException: 类[Orvex.Tests.Bridge.Counter] 找不到合适的函数 [Shade] - [2]")]
    [InlineData("Counter().Twice(2)", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Twice] - [2] : Orvex.ExecutionException: 类[Orvex.Tests.Bridge.Counter] 找不到合适的函数 [Twice] - [2]")]
    [InlineData("Counter().Letter(5)", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Letter] - [5] : System.InvalidCastException: 其他数字类型请先转换再传入 source:DoubleNumber  target:System.Char")]
    // a non-public Append(ref char, int) stays behind the public overload, whose conversion then refuses the number
    [InlineData("StringBuilder().Append(1, 2)", "类[System.Text.StringBuilder] 调用函数出错 [Append] - [1][2] : System.InvalidCastException: 其他数字类型请先转换再传入 source:DoubleNumber  target:System.Char")]
    [InlineData("Counter().TryHalf(4, Counter())", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [TryHalf] - [4][Counter(0)] : Orvex.ExecutionException: 带 ref out 标识的字段,必须传入 map, 索引 : 1")]
    [InlineData("Counter().Fail()", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Fail] -  : System.InvalidOperationException: counter broke")]
    [InlineData("Counter().Add(\"x\", 1)", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [Add] - [x][1] : System.ArgumentException")]
    [InlineData("Counter(\"x\")", "类[Orvex.Tests.Bridge.Counter] 调用函数出错 [构造函数] - [x] : Orvex.ExecutionException: 类[Orvex.Tests.Bridge.Counter] 找不到合适的函数 [构造函数] - [x]")]
    [InlineData("Counter().Count = \"x\"", "SetValue [Count] 出错 源类型:String(x) 目标类型:Int32: System.ArgumentException")]
    [InlineData("Counter().Nope = 1", "Orvex.Tests.Bridge.Counter [SetValue] 找不到变量 : Nope")]
    [InlineData("return Counter.Nope", "GetValue Type:[Orvex.Tests.Bridge.Counter] 静态变量:[Nope]不存在")]
    [InlineData("return Counter.Count", "类[Orvex.Tests.Bridge.Counter] 实例变量:[Count]必须通过实例访问")]
    [InlineData("return StringBuilder()[0]", "类[StringBuilder]找不到[ [] get ]运算符重载")]
    [InlineData("StringBuilder()[0] = 1", "类[StringBuilder]找不到[ [] set ]运算符重载")]
    [InlineData("return StringBuilder() * 2", "类[StringBuilder]找不到[op_Multiply]运算符重载")]
    [InlineData("return Color.Purple", "枚举[Orvex.Tests.Bridge.Color]不存在[Purple")]
    [InlineData("IntOp(function(a, b) { return a })(1)", "委托[Orvex.Tests.Bridge.IntOp]参数个数错误 需要:2 传入:1")]
    public void FailuresReachTheScriptAsOneError(string source, string message)
    {
        var error = Bridge.Error(source);
        // The frame's position comes first, then the bridge's own text.
        var text = error.Message[(error.Message.IndexOf('\n') + 3)..];
        // Only the beginning is compared, because the rest can hold host text such as the wording
        // of an ArgumentException.
        Assert.StartsWith(message, text);
    }

    /// <summary>
    /// Checks that a script can add and remove event callbacks without disturbing a host subscriber
    /// on the same event.
    /// </summary>
    [Fact]
    public void EventsAddAndRemoveWrappedCallbacks()
    {
        var counter = new Counter();
        var seen = new List<int>();
        // This host subscriber stays attached throughout and must see all three raises, which
        // shows that the script's removal takes away only its own handler.
        counter.Changed += seen.Add;
        var script = Bridge.Engine();
        script.SetGlobal("c", ScriptValue.CreateValue(counter));
        // Making the delegate explicitly gives the script one value to use for both += and -=. The
        // later bare function is wrapped by += itself.
        script.SetGlobal("Handler", OrvexTypeManager.GetUserdataType(typeof(Action<int>)));
        script.LoadString("main", """
            var log = ""
            var handler = Handler(function(v) { log = log + (v * 10) + "," })
            c.Changed += handler
            c.Raise(1)
            c.Changed -= handler
            c.Raise(2)
            c.Changed += function(v) { log = log + (v * 100) + "," }
            c.Raise(3)
            _G.log = log
            """, null);
        Assert.Equal([1, 2, 3], seen);
        // The first handler logs 1 * 10 and is gone before 2 is raised; the second logs 3 * 100.
        Assert.Equal("10,300,", script.GetGlobal("log").ToString());
    }

    /// <summary>
    /// Calling both runs a and then b and returns the last result, 2, leaving hits at "ab".
    /// Subtracting b gives a delegate that runs only a, so hits ends as "aba". Removing a delegate
    /// from itself leaves nothing, which the script sees as null.
    /// </summary>
    [Fact]
    public void DelegatesCombineIntoNewValues()
    {
        var script = Bridge.Engine();
        var result = script.LoadString("main", """
            var hits = ""
            var a = IntOp(function(x, y) { hits = hits + "a" return x })
            var b = IntOp(function(x, y) { hits = hits + "b" return y })
            var both = a + b
            var last = both(1, 2)
            var back = both - b
            back(1, 2)
            return [last, hits, b - b == null]
            """, null);
        Assert.Equal("[2,\"aba\",true]", result.ToString());
        // Subtraction needs a delegate on the right; a bare script function is refused, although
        // += on an event accepts one.
        var error = Assert.ThrowsAny<ExecutionException>(() =>
            script.LoadString("main", "return IntOp(function(x, y) { return x }) - function(x, y) { return x }", null));
        Assert.Contains("不支持 [-] 运算", error.Message);
    }

    /// <summary>
    /// Closes an open generic type and an open generic method from the host side, then uses the
    /// results from a script.
    /// </summary>
    [Fact]
    public void GenericTypesAndMethodsAreClosedByScripts()
    {
        var script = Bridge.Engine();
        var box = (ScriptUserdataType)OrvexTypeManager.GetUserdataType(typeof(Box<>)).scriptValue;
        // The closed type is set as a global like any other, so the script constructs it by
        // calling it.
        script.SetGlobal("StringBox", box.UserdataType.MakeGenericType([typeof(string)]));
        Assert.Equal("x", script.LoadString("main", "var b = StringBox()\nb.Value = \"x\"\nreturn b.Value", null).ToString());

        // Two different refusals: the wrong number of type arguments for an open type, and a type
        // that is not open at all.
        Assert.Equal("Orvex.Tests.Bridge.Box`1 传入的泛型参数个数错误 需要:1 传入:2",
            Assert.Throws<ExecutionException>(() => box.UserdataType.MakeGenericType([typeof(string), typeof(string)])).Message);
        Assert.Equal("类 Orvex.Tests.Bridge.Counter 不是未定义的泛型类",
            Assert.Throws<ExecutionException>(() => OrvexTypeManager.GetType(typeof(Counter)).MakeGenericType([typeof(string)])).Message);

        var echo = OrvexTypeManager.GetType(typeof(Counter)).GetMethod("Echo")!;
        var closed = echo.MakeGenericMethod([typeof(string)]);
        Assert.False(closed.IsStatic);
        // The closed method is an instance method, so it is bound to a Counter before the script
        // can call it as a plain function.
        script.SetGlobal("echo", new ScriptValue(new ScriptInstanceBindMethodFunction(closed, new Counter())));
        Assert.Equal("hi", script.LoadString("main", "return echo(\"hi\")", null).ToString());
        // Both the broken class constraint (int) and the wrong number of type arguments end in the
        // same message, because either way no candidate is left.
        Assert.Equal("没有找到合适的泛型函数 : Echo", Assert.Throws<ExecutionException>(() => echo.MakeGenericMethod([typeof(int)])).Message);
        Assert.Equal("没有找到合适的泛型函数 : Echo", Assert.Throws<ExecutionException>(() => echo.MakeGenericMethod([typeof(string), typeof(string)])).Message);
    }

    /// <summary>
    /// Bump read from two instances is one and the same method object, so the target has to come
    /// from the call. Calling b.Bump() raises b from 2 to 3 and leaves a at 1, even though the
    /// method was also read through a.
    /// </summary>
    [Fact]
    public void MethodObjectsAreSharedAndTakeTheirTargetFromThis()
    {
        var script = Bridge.Engine();
        var result = script.LoadString("main", """
            var a = Counter(1)
            var b = Counter(2)
            var same = a.Bump == b.Bump
            var bump = a.Bump
            b.Bump()
            return [same, a.Count, b.Count, "" + bump, "" + Counter.Twice]
            """, null);
        Assert.Equal("[true,1,3,\"实例函数 Orvex.Userdata.UserdataMethodReflect\",\"静态函数 Orvex.Userdata.UserdataMethodReflect\"]", result.ToString());

        var counter = new Counter();
        var bump = (ScriptMethodFunction)script.LoadString("main", "return Counter().Bump", null).scriptValue;
        // Bind fixes the target: the call passes null as this, and still the bound counter goes
        // up.
        var bound = bump.Bind(ScriptValue.CreateValue(counter));
        bound.Call(ScriptValue.Null, [], 0);
        Assert.Equal(1, counter.Count);
        Assert.Equal("实例Bind函数 Orvex.Userdata.UserdataMethodReflect", bound.ToString());
    }

    /// <summary>
    /// Values set on a type description win over the host members, both on the type (Origin) and on
    /// its instances (Y reads 9 and not 2).
    /// </summary>
    [Fact]
    public void ValuesAttachedToATypeComeFirst()
    {
        var description = OrvexTypeManager.GetType(typeof(Point));
        description.SetValue("Origin", new ScriptValue("attached"));
        description.SetValue("Y", new ScriptValue(9.0));
        try
        {
            Assert.Equal("attached:9", Bridge.Text("return Point.Origin + \":\" + Point(1, 2).Y"));
        }
        finally
        {
            // The description is shared with other engines, so the values must go even if the
            // assertion fails; otherwise later tests would read 9 for Y. Setting null uncovers the
            // field again, as the last assertion shows.
            description.SetValue("Origin", ScriptValue.Null);
            description.SetValue("Y", ScriptValue.Null);
        }
        Assert.Equal("2", Bridge.Text("return Point(1, 2).Y"));
    }

    /// <summary>
    /// The script works on the host's own array and list, not on copies. Index 1.7 is cut to 1 and
    /// 25.9 to 25 before it is stored, and a negative index reaches the script as an error.
    /// </summary>
    [Fact]
    public void HostArraysReadAndWriteByIndex()
    {
        var numbers = new[] { 10, 20, 30 };
        var script = Bridge.Engine();
        script.SetGlobal("numbers", ScriptValue.CreateValue(numbers));
        script.SetGlobal("names", ScriptValue.CreateValue(new List<string> { "a" }));
        Assert.Equal("25", script.LoadString("main", "numbers[1.7] = 25.9\nnames[0] = \"b\"\nreturn numbers[1]", null).ToString());
        Assert.Equal([10, 25, 30], numbers);
        Assert.Equal("b", ((List<string>)script.GetGlobal("names").Value!)[0]);
        Assert.ThrowsAny<ExecutionException>(() => script.LoadString("main", "numbers[-1] = 1", null));
    }

    /// <summary>
    /// Each candidate of a method keeps an argument array that calls fill and clear again. Values
    /// left behind would stay referenced after the call, so the arrays must be empty after a call
    /// that succeeds and after one that fails.
    /// </summary>
    [Fact]
    public void ArgumentArraysAreEmptyAfterEveryCall()
    {
        var description = OrvexTypeManager.GetType(typeof(Counter));
        var opt = description.GetMethod("Opt")!;
        var counter = new Counter();
        var args = new[] { new ScriptValue(1.0), new ScriptValue(2.0) };
        Assert.Equal("two:1,2", opt.Call(false, counter, args, 2));
        // The text passes the choice of overload but does not fit the int parameter, so this call
        // fails with an argument array already filled.
        Assert.Throws<ExecutionException>(() => opt.Call(false, counter, [new ScriptValue("x"), new ScriptValue(2.0)], 2));
        foreach (var candidate in opt.Methods) Assert.All(candidate.Args, Assert.Null);
        // No overload of Opt takes a boolean, and CallNoThrow reports that as false with a null
        // result where Call would throw.
        Assert.False(opt.CallNoThrow(false, counter, [ScriptValue.True], 1, out var none));
        Assert.Null(none);
    }

    /// <summary>
    /// The outer Divide(47, 5) sets 9 and 2, then its callback calls Divide(7, 2) on the same
    /// method object, which gives 3. If the two calls shared one argument array, the inner results
    /// would overwrite the outer ones before they reached q and r. The test v &gt; 10 stops the
    /// recursion, since the inner call passes 7.
    /// </summary>
    [Fact]
    public void ReenteredCandidatesKeepTheirCallersResults()
    {
        var script = Bridge.Engine();
        var result = script.LoadString("main", """
            var c = Counter()
            var inner = { value = 0 }
            c.Callback = function(v) {
                if (v > 10) { c.Divide(7, 2, inner, { value = 0 }) }
                return 0
            }
            var q = { value = 0 }
            var r = { value = 0 }
            c.Divide(47, 5, q, r)
            return [q.value, r.value, inner.value]
            """, null);
        Assert.Equal("[9,2,3]", result.ToString());
    }

    // The first calls go through reflection, later ones through a compiled invoker: both must
    // convert alike, and arguments the compiled form does not take must still work.
    [Theory]
    [InlineData("Counter.Secret(2.9, \"t\", 1, Counter(4), Point(5, 0))", "2tTrue45")]
    [InlineData("Counter.Secret(-2.9, 7, 0, null, null)", "-27False-10")]
    [InlineData("Counter.Secret(4294967297L, null, true, null, Point(1, 1))", "1True-11")]
    [InlineData("Counter(1).Add(2, 3L)", "5")]
    [InlineData("Counter(1).Sum(0.5, 2L)", "2.5")]
    [InlineData("Counter(1).Kind(true)", "Boolean")]
    public void CompiledCallsConvertAsReflectionDoes(string call, string expected)
    {
        // Ten rounds in one loop cover the switch to the compiled form, and every round must add
        // the same text. In the second row -2.9 becomes -2, 7 becomes the text "7", 0 becomes
        // False, the null counter counts as -1 and the null Point as a default one with X 0,
        // giving "-27False-10".
        var result = Bridge.Text("var all = \"\"\nfor (var i = 0; i < 10; i++) { all = all + " + call + " + \"|\" }\nreturn all");
        Assert.Equal(string.Concat(Enumerable.Repeat(expected + "|", 10)), result);
    }

    // Reads and constructions of reflected types get compiled forms after a few uses too.
    [Theory]
    [InlineData("Point(3, 4).X + Point(3, 4).Sum()", "10")]
    [InlineData("Counter(5).Count", "5")]
    [InlineData("Counter().Name + (Counter.Created > 0 ? \"s\" : \"f\")", "s")]
    [InlineData("Counter(2).Transform", "null")]
    public void CompiledReadsConvertAsReflectionDoes(string read, string expected)
    {
        // The parentheses around the read matter: without them the text in all would swallow the
        // first operand, and 3 + 7 would be joined as "37" instead of adding up to 10.
        var result = Bridge.Text("var all = \"\"\nfor (var i = 0; i < 10; i++) { all = all + (" + read + ") + \"|\" }\nreturn all");
        Assert.Equal(string.Concat(Enumerable.Repeat(expected + "|", 10)), result);
    }

    /// <summary>
    /// Count belongs to instances, so reading it through the type has to throw in every round; one
    /// E per round proves that no later read slips through.
    /// </summary>
    [Fact]
    public void CompiledReadsFailAsReflectionDoes() =>
        Assert.Equal("EEEEEEEEEE", Bridge.Text("""
            var texts = ""
            for (var i = 0; i < 10; i++) { try { var n = Counter.Count } catch (e) { texts = texts + "E" } }
            return texts
            """));

    [Fact]
    public void CompiledCallsFailAsReflectionDoes()
    {
        // Even rounds pass "x" where an int is needed and add E, odd rounds pass a number and
        // succeed, and Fail adds F in every round. Two rounds therefore give "EFF", five times
        // over. A mixed argument pattern also checks that a good call still works after a failed
        // one at the same place.
        var script = Bridge.Engine();
        var result = script.LoadString("main", """
            var c = Counter()
            var texts = ""
            for (var i = 0; i < 10; i++) {
                try { c.Add(i % 2 == 0 ? "x" : i, 1) } catch (e) { texts = texts + (i % 2 == 0 ? "E" : "?") }
                try { c.Fail() } catch (e) { texts = texts + "F" }
            }
            return texts
            """, null);
        Assert.Equal("EFFEFFEFFEFFEFF", result.ToString().Replace("?", ""));
    }

    [Fact]
    public void ManyArgumentPatternsKeepTheirOwnChoices()
    {
        // More patterns than the ranking table holds, then the first ones again.
        var result = Bridge.Text("""
            var sb = StringBuilder()
            for (var round = 0; round < 2; round++) {
                sb.Append(1.5).Append(2L).Append(true).Append("s").Append(Counter(7)).Append(StringBuilder("b"))
                sb.Append(Color.Red).Append(Point(1, 2)).Append(null).Append("abc", 1, 1).Append("|")
            }
            return sb.ToString()
            """);
        // The null adds nothing, "abc" with start 1 and count 1 adds "b", and Point has no
        // ToString of its own, so its type name appears. The second round must repeat the first
        // exactly.
        var once = "1.52TruesCounter(7)bRedOrvex.Tests.Bridge.Pointb|";
        Assert.Equal(once + once, result);
    }
}
