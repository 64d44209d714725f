/*
 * Pins what the script compiler accepts, refuses and produces: error texts with their positions,
 * size and nesting limits, slot numbers, instruction sequences, constant pools, file bytes,
 * directives, constants and imports. Most tests send a short source through Compile, which gives
 * one unit named "t", and then inspect its top-level code in Context, its functions in Functions
 * or one of its pools. The Code helpers flatten instructions into a line of opcode names, so a
 * shape can be compared as text. Tests of exact messages, imports, unit names or file bytes call
 * the serializer directly.
 */
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

public class ParserTests
{
    /// <summary>
    /// Single throws when there is more than one unit, so a source that imports a file cannot go
    /// through here: an imported file adds a unit of its own.
    /// </summary>
    private static SerializeData Compile(string source, CompileOption? option = null) =>
        Serializer.Serialize("t", source, null, option).Single();

    /// <summary>
    /// Keeps the opcode names and drops operands and line numbers. A test that depends on a slot or
    /// a pool position has to read opvalue itself.
    /// </summary>
    private static string Code(ScriptFunctionData function) =>
        string.Join(" ", function.scriptInstructions.Select(i => i.opcode.ToString()));

    /// <summary>
    /// Reads Context alone, the code outside functions. The body of a function has to be taken from
    /// Functions and passed to the overload above.
    /// </summary>
    private static string Code(string source, CompileOption? option = null) => Code(Compile(source, option).Context);

    /// <summary>
    /// A message names the unit and the token where parsing stopped. Lines count from 1 and columns
    /// from 0. A word is stamped on its last character, so "null" gives column 3; a number is
    /// stamped on the character after it, so the 5 of "x = ~5", which stands at 5, gives 6. On
    /// later lines columns start at 1, which puts the else of the third row at 6. When the tokens
    /// run out, as in the #if without an #endif, the position stays blank.
    /// </summary>
    [Theory]
    [InlineData("x = (", "t Line:1 Column:5 Token:Finished(\uffff) : Object起始关键字错误 ")]
    [InlineData("null", "t Line:1 Column:3 Token:Null() : 不支持的语法 ")]
    [InlineData("\n  else { }", "t Line:2 Column:6 Token:Else(else) : 不支持的语法 ")]
    [InlineData("}", "t Line:1 Column:0 Token:RightBrace(}) : 不支持的语法 ")]
    [InlineData("{ x = 1", "t Line:1 Column:7 Token:Finished(\uffff) : 不支持的语法 ")]
    [InlineData("x", "t Line:1 Column:1 Token:Finished(\uffff) : 语法错误 Orvex.Compile.CodeDom.CodeMemberString")]
    [InlineData("a + b", "t Line:1 Column:5 Token:Finished(\uffff) : 语法错误 Orvex.Compile.CodeDom.CodeOperator")]
    [InlineData("var a = 1, b", "t Line:1 Column:9 Token:Comma(,) : 不支持的语法 ")]
    [InlineData("var {a b} = c", "t Line:1 Column:7 Token:Identifier(b) : Right brace '}' expected.")]
    [InlineData("var {a} c", "t Line:1 Column:8 Token:Identifier(c) : Catch '=' expected.")]
    [InlineData("if x { }", "t Line:1 Column:3 Token:Identifier(x) : Left parenthesis '(' expected.")]
    [InlineData("if (x) y = 1", "t Line:1 Column:7 Token:Identifier(y) : Left brace '{' expected.")]
    [InlineData("while (x { }", "t Line:1 Column:9 Token:LeftBrace({) : Right parenthesis ')' expected.")]
    [InlineData("for (i = 0; i < 2 i++) { }", "t Line:1 Column:18 Token:Identifier(i) : SemiColon ';' expected.")]
    [InlineData("for (i = 0, j = 1; i < 2; i++) { }", "t Line:1 Column:17 Token:SemiColon(;) : Right parenthesis ')' expected.")]
    [InlineData("foreach (x of y) { }", "t Line:1 Column:12 Token:Identifier(of) : In 'in' expected.")]
    [InlineData("switch (v) { case 1 x = 1 }", "t Line:1 Column:20 Token:Identifier(x) : Colon ':' expected.")]
    [InlineData("try { } finally { }", "t Line:1 Column:14 Token:Identifier(finally) : Catch 'catch' expected.")]
    [InlineData("try { } catch e { }", "t Line:1 Column:14 Token:Identifier(e) : Left parenthesis '(' expected.")]
    [InlineData("try { } catch (1) { }", "t Line:1 Column:16 Token:Number(1) : Identifier expected.")]
    [InlineData("break", "t Line:1 Column:4 Token:Break(break) : 当前代码块不支持 break 操作")]
    [InlineData("while (a) { f = () => { break } }", "t Line:1 Column:28 Token:Break(break) : 当前代码块不支持 break 操作")]
    [InlineData("switch (v) { case 1: continue }", "t Line:1 Column:28 Token:Continue(continue) : 当前代码块不支持 continue 操作")]
    [InlineData("case 1:", "t Line:1 Column:3 Token:Case(case) : case/default 只能用在 switch 语句中")]
    [InlineData("switch (v) { case 1: f = () => { default: } }", "t Line:1 Column:39 Token:Default(default) : case/default 只能用在 switch 语句中")]
    [InlineData("async f() { }", "t Line:1 Column:6 Token:Identifier(f) : Function declaration must start with the 'function' or '#' keyword.")]
    [InlineData("function f(1) { }", "t Line:1 Column:12 Token:Number(1) : Unexpected token in function declaration.")]
    [InlineData("function f(...a, b) { }", "t Line:1 Column:15 Token:Comma(,) : Comma ',' or right parenthesis ')' expected in function declararion.")]
    [InlineData("function f(a b) { }", "t Line:1 Column:13 Token:Identifier(b) : Comma ',' or right parenthesis ')' expected in function declararion.")]
    [InlineData("class A { 5 }", "t Line:1 Column:11 Token:Number(5) : Class 开始关键字必须为[变量名称]或者[function]关键字")]
    [InlineData("x = ]", "t Line:1 Column:4 Token:RightBracket(]) : Object起始关键字错误 ")]
    [InlineData("x = !!a", "t Line:1 Column:6 Token:Not(!) : Object起始关键字错误 ")]
    [InlineData("x = async (a) { }", "t Line:1 Column:8 Token:Async(async) : async 后必须是函数")]
    [InlineData("x = a[1", "t Line:1 Column:7 Token:Finished(\uffff) : Right bracket ']' expected for array indexing expression.")]
    [InlineData("f(a b)", "t Line:1 Column:4 Token:Identifier(b) : Comma ',' or right parenthesis ')' expected in function declararion.")]
    [InlineData("x = [1 2]", "t Line:1 Column:8 Token:Number(2) : Comma ',' or SemiColon ';' or right parenthesis ']' expected in array object.")]
    [InlineData("x = { a }", "t Line:1 Column:8 Token:RightBrace(}) : Map变量赋值符号为[=]或者[:]")]
    [InlineData("x = { [a] = 1 }", "t Line:1 Column:6 Token:LeftBracket([) : Map开始关键字必须为[变量名称]或者[function]关键字")]
    [InlineData("x = a ? b c", "t Line:1 Column:10 Token:Identifier(c) : Colon ':' expected.")]
    [InlineData("x = -true", "t Line:1 Column:8 Token:Boolean(True) : bool 不支持 [-][~] 符号")]
    [InlineData("x = ~5", "t Line:1 Column:6 Token:Number(5) : double 不支持 [!][~] 符号")]
    [InlineData("x = !5L", "t Line:1 Column:6 Token:Number(5) : long 不支持 [!] 符号")]
    [InlineData("x = -'s'", "t Line:1 Column:7 Token:String(s) : 数据类型不支持 [!][-][~] 符号")]
    [InlineData("f(1, 2, 3, 4, 5, 6, 7, 8, a...)", "t Line:1 Column:29 Token:Params(...) : 只有前8个参数可以使用 ... 展开")]
    [InlineData("#define 1", "t Line:1 Column:9 Token:Number(1) : Identifier expected.")]
    [InlineData("#if 1\n#endif", "t Line:1 Column:5 Token:Number(1) : 宏定义判断只支持字符串")]
    [InlineData("#if A\nx = 1", "t Line: Column: Token: : ReadToken - 没有更多的Token")]
    [InlineData("#import x", "t Line:1 Column:8 Token:Identifier(x) : String expected.")]
    [InlineData("#import \"no/such/file.orv\"", "t Line:1 Column:25 Token:String(no/such/file.orv) : import not found file : no/such/file.orv")]
    public void CompileErrors(string source, string message)
    {
        // Assert.Throws wants this exact exception type, so a LexerException does not pass. The
        // whole message is compared, and a moved column fails the row just as a changed text does.
        var error = Assert.Throws<ParserException>(() => Serializer.Serialize("t", source, null, null));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ParameterAndArrayLimits()
    {
        // p0 to p120 are 121 names, one over the limit. Cutting the text at its last comma drops
        // p120, so the same list then sits exactly on the limit of 120 and must compile. The array
        // below has 237 elements against a limit of 236.
        var parameters = string.Join(", ", Enumerable.Range(0, 121).Select(i => "p" + i));
        Assert.EndsWith("函数参数超过最大数量120", Assert.Throws<ParserException>(() => Compile($"function f({parameters}) {{ }}")).Message);
        Assert.Equal(120, Compile($"function f({parameters[..parameters.LastIndexOf(',')]}) {{ }}").Functions[0].parameterCount);
        var elements = string.Join(", ", Enumerable.Range(0, 237));
        Assert.EndsWith("一次性申请Array变量不能超过236个,可是使用add或+代替:237", Assert.Throws<ParserException>(() => Compile($"x = [{elements}]")).Message);
    }

    [Theory]
    [InlineData("x = ", "(")]
    [InlineData("", "{")]
    [InlineData("", "function f() {")]
    [InlineData("x = ", "[")]
    [InlineData("x = ", "{a:")]
    [InlineData("x = ", "-f(")]
    [InlineData("", "if (a) {")]
    [InlineData("#if ", "(")]
    public void DeepNestingFailsCleanly(string prefix, string unit)
    {
        // 5000 repeats go far past the limit of 200 levels, and the rows reach it by different
        // routes, such as parentheses, blocks, functions, arrays and macro conditions. A route
        // without the depth check could overflow the stack, which .NET does not let a test catch:
        // the whole run would end instead of one row failing.
        var source = prefix + string.Concat(Enumerable.Repeat(unit, 5000));
        var error = Assert.Throws<ParserException>(() => Compile(source));
        Assert.Contains("Nesting deeper than 200 levels.", error.Message);
    }

    [Fact]
    public void LongOperatorChainsAndMemberChainsCompile()
    {
        // A long chain is not a deep one and must not meet the nesting limit. The 20000 loads,
        // 19999 Plus, the store and the Pop make 40001 instructions, which is 20000 * 2 + 1.
        var sum = "x = " + string.Join(" + ", Enumerable.Repeat("a", 20000));
        Assert.Equal(20000 * 2 + 1, Compile(sum).Context.scriptInstructions.Length);
        // One load for a, 500 member loads, the store and the Pop make 503.
        var chain = "x = a" + string.Concat(Enumerable.Repeat(".b", 500));
        Assert.Equal(503, Compile(chain).Context.scriptInstructions.Length);
    }

    [Fact]
    public void FunctionsGetSlotsInOrderAndStoreTheirParameters()
    {
        // Parameters take slots 1 and 2 in the order they are declared, and the function begins by
        // storing them. variableCount is 3 because slot 0 is counted although no parameter gets
        // it. The empty body adds no return instruction.
        var function = Compile("function f(a, b) { }").Functions[0];
        Assert.Equal("StoreLocal StoreLocal", Code(function));
        Assert.Equal([1, 2], function.scriptInstructions.Select(i => i.opvalue));
        Assert.Equal(3, function.variableCount);
    }

    [Fact]
    public void SiblingBlocksGetSeparateSlots()
    {
        // The two x sit in blocks of which just one runs, yet the second gets slot 2 and does not
        // reuse slot 1.
        var code = Compile("function f() { if (a) { var x = 1 } else { var x = 2 } }").Functions[0].scriptInstructions;
        var stores = code.Where(i => i.opcode == Opcode.StoreLocalAssign).Select(i => i.opvalue).ToArray();
        Assert.Equal([1, 2], stores);
    }

    [Fact]
    public void CapturedLocalsMoveToInternalSlots()
    {
        // Inner functions come first in Functions, so index 0 is the arrow function and index 1 is
        // outer. Each "var n = value" compiles to a load, a store and a Pop, which puts the stores
        // of p, q and r at indexes 1, 4 and 7.
        var unit = Compile("function outer() { var p = 1\n var q = 2\n var r = 3\n var g = () => { return q } \n return r }");
        var outer = unit.Functions[1];
        // The captured q leaves the local slots and the others close up: p has 1, r has 2 and g
        // has 3, which with slot 0 makes 4. The internal slots are numbered apart from these, so q
        // gets 0 there.
        Assert.Equal(4, outer.variableCount);
        Assert.Equal(1, outer.internalCount);
        var q = outer.scriptInstructions[4];
        Assert.Equal((Opcode.StoreInternalAssign, 0), (q.opcode, q.opvalue));
        var r = outer.scriptInstructions[7];
        Assert.Equal((Opcode.StoreLocalAssign, 2), (r.opcode, r.opvalue));
        Assert.Equal([0], unit.Functions[0].internals);
    }

    [Fact]
    public void ThreeNestedFunctionsChainTheirCaptures()
    {
        // b does not read v itself but still has to capture it, because a function reaches just
        // the slots of the one directly around it. If b left v out, c would have nothing to load.
        var unit = Compile("function a() { var v = 1\n function b() { function c() { return v } } }");
        // c (index 0) captures b's slot, b (index 1) captures a's slot.
        Assert.Equal([0], unit.Functions[0].internals);
        Assert.Equal([0], unit.Functions[1].internals);
        Assert.Equal(1, unit.Functions[2].internalCount);
        Assert.Equal((Opcode.LoadInternal, 0), (unit.Functions[0].scriptInstructions[0].opcode, unit.Functions[0].scriptInstructions[0].opvalue));
        Assert.Equal(OpcodeType.Load, unit.Functions[0].scriptInstructions[0].optype);
    }

    [Fact]
    public void DeclaredLocalsStartNull()
    {
        // Without a value the declaration stores an explicit null through StoreLocal, and no Pop
        // follows. With a value it uses StoreLocalAssign, which leaves the value on the stack for
        // the Pop to remove.
        Assert.Equal("LoadConstNull StoreLocal LoadConstNull StoreLocal LoadConstDouble StoreLocalAssign Pop", Code("var a, b, c = 2"));
        Assert.Equal("LoadConstNull StoreLocal", Code("function f() { var x }")[..0] + Code(Compile("function f() { var x }").Functions[0]));
    }

    /// <summary>
    /// The order of operands shows how operators bind: "a + b * c" loads all three before Multiply,
    /// while "a - b - c" subtracts before it loads c. An assignment leaves its value behind, so "x
    /// = a = b" stores twice and pops once. "return f()" has no Pop, as Ret uses the value. "await
    /// g()" turns the call itself into CallAsync, but parentheses keep a plain Call. base is
    /// special when read; as a target it is an ordinary global name.
    /// </summary>
    [Theory]
    [InlineData("x = a + b * c", "LoadGlobalString LoadGlobalString LoadGlobalString Multiply Plus StoreGlobalStringAssign Pop")]
    [InlineData("x = a - b - c", "LoadGlobalString LoadGlobalString Minus LoadGlobalString Minus StoreGlobalStringAssign Pop")]
    [InlineData("x = a | b == c", "LoadGlobalString LoadGlobalString LoadGlobalString Equal InclusiveOr StoreGlobalStringAssign Pop")]
    [InlineData("x = a = b", "LoadGlobalString StoreGlobalStringAssign StoreGlobalStringAssign Pop")]
    [InlineData("f\n(1)", "LoadConstDouble")]
    [InlineData("return\nf()", "RetNone LoadGlobalString Call Pop")]
    [InlineData("return f()", "LoadGlobalString Call Ret")]
    [InlineData("x = -a.b()", "LoadGlobalString CopyStackTop LoadValueString CallVi Jump PopNumber LoadConstNull FlagMinus StoreGlobalStringAssign Pop")]
    [InlineData("await g()", "LoadGlobalString CallAsync NewAwait Pop")]
    [InlineData("await (g())", "LoadGlobalString Call NewAwait Pop")]
    [InlineData("x = base", "LoadBase StoreGlobalStringAssign Pop")]
    [InlineData("base = 1", "LoadConstDouble StoreGlobalStringAssign Pop")]
    [InlineData("var {a, b} = f()", "LoadGlobalString Call CopyStackTop LoadValueString StoreLocal CopyStackTop LoadValueString StoreLocal Pop")]
    public void ExpressionShapes(string source, string code)
    {
        // "f\n(1)" is no call: the parenthesis on the next line ends the statement (and fails there).
        if (source == "f\n(1)")
        {
            // The name f alone is no statement, as the row "x" of CompileErrors shows, so this
            // compile ends in an error and there is no code to compare.
            Assert.Throws<ParserException>(() => Compile(source));
            return;
        }
        Assert.Equal(code, Code(source));
    }

    [Fact]
    public void SpreadWordGoesToTheLongPool()
    {
        // The operand of CallUnfold is a position in ConstLong, and the spread word is found
        // there. For this call the word is 2 << 8 | 2 = 514.
        var unit = Compile("f(a, b...)");
        var call = unit.Context.scriptInstructions.Single(i => i.opcode == Opcode.CallUnfold);
        Assert.Equal(2L << 8 | 2, unit.ConstLong[call.opvalue]);
    }

    [Fact]
    public void FlagsKeepStringsUsedOutsideTheTopLevel()
    {
        // NoContext runs parallel to ConstString, one byte for each string. 'top' and x, even as
        // the condition of the if, occur at the top level alone and stay unflagged. 'both' occurs
        // at the top level and inside the if body, and that one use in a block is enough to set
        // the flag.
        var unit = Compile("x = 'top'\ny = 'both'\nif (x) { z = 'both' }\nfunction f() { return 'inner' }");
        byte FlagOf(string text) => unit.NoContext[Array.IndexOf(unit.ConstString, text)];
        Assert.Equal(0, FlagOf("top") & ScriptConstValue.StringFlag);
        Assert.Equal(0, FlagOf("x") & ScriptConstValue.StringFlag);
        Assert.NotEqual(0, FlagOf("both") & ScriptConstValue.StringFlag);
        Assert.NotEqual(0, FlagOf("inner") & ScriptConstValue.StringFlag);
        Assert.Equal(unit.ConstString.Length, unit.NoContext.Length);
    }

    [Fact]
    public void ClassMembersPackKindsAndFlagTheirNames()
    {
        // The get, async and plain members give kinds 2, 1 and 0. An entry of data.functions packs
        // kind, name position and function index into one value, which the helpers of
        // ScriptClassData take apart. The three members are compiled before the function after, so
        // their indexes stay below 3 and the unit has 4 functions.
        var unit = Compile("class A : B { get x { } async f() { } g() { } }\nfunction after() { }");
        var data = Assert.Single(unit.Classes);
        Assert.Equal([2, 1, 0], data.functions.Select(ScriptClassData.KindOf));
        Assert.Equal("B", unit.ConstString[data.parent]);
        Assert.Equal(["x", "f", "g"], data.functions.Select(e => unit.ConstString[ScriptClassData.NameIndexOf(e)]));
        Assert.All(data.functions, e => Assert.True(ScriptClassData.FunctionIndexOf(e) < 3));
        Assert.Equal(3, unit.Functions.Length - 1);
        Assert.NotEqual(0, unit.NoContext[data.name] & ScriptConstValue.StringFlag);
        // A class without a parent is marked with -1, since 0 is a valid position in ConstString.
        Assert.Equal(-1, Compile("class A { }").Classes[0].parent);
    }

    [Fact]
    public void DoublesAreToldApartByBitPattern()
    {
        // 0.0 and -0.0 compare equal, so a pool keyed by value would merge them and lose the sign.
        // Here x and z share one entry and y has its own, which also shows that the minus is
        // folded into the literal.
        var unit = Compile("x = 0.0\ny = -0.0\nz = 0.0");
        Assert.Equal(2, unit.ConstDouble.Length);
    }

    [Fact]
    public void EmptySourceFileLayout()
    {
        // Pins the file byte by byte for a source of one blank, so a change to the order, width or
        // number of fields shows up here.
        var bytes = Serializer.SerializeBytes("e", " ", null, null);
        Assert.Equal("00FFFFFF7F0200" + "01000000" + "0100000065" + "000000000000000000000000" +
            "00000000" + "00" + "01000000" + "00000000" + "00000000" + "00000000" + "00000000" + "00000000", Convert.ToHexString(bytes));
        // Version 3 differs from the default layout in one header byte and in four zero bytes
        // added at the end.
        var version3 = Serializer.SerializeBytes("e", " ", null, null, 3);
        Assert.Equal(Convert.ToHexString(bytes).Replace("00FFFFFF7F0200", "00FFFFFF7F0300") + "00000000", Convert.ToHexString(version3));
    }

    [Fact]
    public void UnnamedSourceTakesItsFirst64Characters()
    {
        // The source has 9 + 80 = 89 characters, so the cut at 64 falls inside the trailing
        // comment.
        var source = "x = 1 // " + new string('c', 80);
        Assert.Equal(source[..64], Serializer.Serialize(null, source, null, null)[0].Breviary);
    }

    [Theory]
    [InlineData("", "C")]
    [InlineData("RELEASE", "B")]
    [InlineData("DEBUG,RELEASE", "A")]
    public void ConditionalBranches(string defines, string kept)
    {
        // RemoveEmptyEntries makes "" mean no defines at all, not one define with an empty name.
        var option = new CompileOption { defines = defines.Split(',', StringSplitOptions.RemoveEmptyEntries) };
        var unit = Compile("#if DEBUG\nA = 1\n#elif RELEASE\nB = 1\n#else\nC = 1\n#endif", option);
        // With DEBUG and RELEASE both defined the first matching branch wins. ConstString holds
        // the assigned name and nothing else, so the check also proves that skipped branches leave
        // nothing in the pool.
        Assert.Equal([kept], unit.ConstString);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("B", true)]
    [InlineData("C", true)]
    [InlineData("A,B", false)]
    public void MacroConditions(string defines, bool holds)
    {
        var option = new CompileOption { defines = defines.Split(',', StringSplitOptions.RemoveEmptyEntries) };
        // With A and B defined, !A already fails, whatever the group says. The second block is
        // about skipping: X is not defined, and the inner #ifndef Y, which would hold by itself,
        // must stay out. Its #endif must close just the inner block, or "no = 2" would be kept.
        var unit = Compile("#if !A && (B || C)\nyes = 1\n#endif\n#if X\n#ifndef Y\nno = 1\n#endif\nno = 2\n#endif", option);
        Assert.Equal(holds ? ["yes"] : [], unit.ConstString);
    }

    [Fact]
    public void DefineAfterIfDoesNotChangeIt()
    {
        // Directives act in reading order: the #if is decided before X is defined.
        Assert.Empty(Compile("#if X\na = 1\n#endif\n#define X").ConstString);
        Assert.Equal(["b"], Compile("#define X\n#if X\nb = 1\n#endif").ConstString);
    }

    [Fact]
    public void Constants()
    {
        // The table gives K.V the value 5.0. N holds null, which is a constant like any other and
        // loads as null, unlike an unknown name such as K.W, which is an error.
        var option = new CompileOption();
        var table = new ScriptConst();
        table.Add("V", 5.0);
        option.scriptConst.Add("K", table);
        option.scriptConst.Add("N", null);
        var unit = Compile("x = K.V", option);
        Assert.Equal(0, unit.Context.scriptInstructions[0].line);
        // The minus is not folded into the constant as it is into a literal: the value is loaded
        // and FlagMinus negates it at run time.
        Assert.Equal("LoadConstDouble FlagMinus StoreGlobalStringAssign Pop", Code("x = -K.V", option));
        Assert.Equal("LoadConstNull StoreGlobalStringAssign Pop", Code("x = N", option));
        Assert.EndsWith("常量不是基础变量:K", Assert.Throws<ParserException>(() => Compile("x = K", option)).Message);
        Assert.EndsWith("未知的常量:W", Assert.Throws<ParserException>(() => Compile("x = K.W", option)).Message);
        Assert.EndsWith("常量已经是基础变量,不能再往下取值:Z", Assert.Throws<ParserException>(() => Compile("x = K.V.Z", option)).Message);
        // W does not exist, yet the message names Z, as for K.V.Z: in neither case is there a
        // table in which Z could be looked up.
        Assert.EndsWith("常量已经是基础变量,不能再往下取值:Z", Assert.Throws<ParserException>(() => Compile("x = K.W.Z", option)).Message);
        // 5.0 passes above as a double, but an int is refused, so a caller has to convert whole
        // numbers to double before adding them.
        option.scriptConst.Add("Bad", 3);
        Assert.EndsWith("未知的常量 Int32:3", Assert.Throws<ParserException>(() => Compile("x = Bad", option)).Message);
    }

    [Fact]
    public void ImportsComeFirstAndCyclesAreRefused()
    {
        var directory = Directory.CreateTempSubdirectory("orvex-import-");
        try
        {
            File.WriteAllText(Path.Combine(directory.FullName, "a.im.orv"), "#import \"b.im.orv\"\na = 1");
            File.WriteAllText(Path.Combine(directory.FullName, "b.im.orv"), "b = 1");
            File.WriteAllText(Path.Combine(directory.FullName, "self.orv"), "#import \"self.orv\"");
            File.WriteAllText(Path.Combine(directory.FullName, "x.orv"), "#import \"y.orv\"");
            File.WriteAllText(Path.Combine(directory.FullName, "y.orv"), "#import \"x.orv\"");
            var seen = new List<string>();
            var option = new CompileOption { searchPaths = [directory.FullName], preprocessImportFile = (_, name) => seen.Add(name) };
            var units = Serializer.Serialize("main", "#import \"a.im.orv\"\n#import \"b.im.orv\"\nm = 1", null, option);
            // An imported unit stands before the one that imports it, which puts main last. b
            // appears twice, once through a and once through main's own import: repeated imports
            // are not merged.
            Assert.Equal(["b.im.orv", "a.im.orv", "b.im.orv", "main"], units.Select(u => u.Breviary));
            // The callback runs for a file before that file's own imports, so a comes first here
            // although its unit follows that of b.
            Assert.Equal(["a.im.orv", "b.im.orv", "b.im.orv"], seen);
            // main leads to x, x to y, and y back to x; the error names the file that is met again
            // while still open. The search directory is passed as an argument here, not through
            // option.searchPaths.
            var cycle = Assert.Throws<ParserException>(() => Serializer.Serialize("main", "#import \"x.orv\"", [directory.FullName], null));
            Assert.EndsWith("import cycle : x.orv", cycle.Message);
            var self = Assert.Throws<ParserException>(() => Serializer.Serialize("main", "#import \"self.orv\"", [directory.FullName], null));
            Assert.EndsWith("import cycle : self.orv", self.Message);
        }
        finally
        {
            directory.Delete(true);
        }
    }

    [Fact]
    public void DroppedCallsAndCachedChains()
    {
        var option = new CompileOption { ignoreFunctions = ["print"], staticVariables = ["A.B.C"], staticTypes = ["T"] };
        // A dropped call takes its arguments with it, so f() is not called either. The null takes
        // the place of the result, which gives the statement's Pop something to remove.
        Assert.Equal("LoadConstNull Pop", Code("print(1, f())", option));
        var read = Compile("x = A.B.C", option).Context.scriptInstructions;
        Assert.Equal("LoadGlobalString LoadValueString LoadValueString LoadConstString ToGlobal", string.Join(" ", read.Take(5).Select(i => i.opcode)));
        Assert.Equal(4, read[4].opvalue);
        var call = Compile("T.U.f(1)", option).Context.scriptInstructions;
        var toGlobal = call.Single(i => i.opcode == Opcode.ToGlobalFunction);
        // In both chains the operand equals the instruction's own index, 4 after four instructions
        // and 5 after five. A change that adds an instruction to the chain has to move the operand
        // with it.
        Assert.Equal(5, toGlobal.opvalue);
        Assert.Equal(5, Array.IndexOf(call, toGlobal));
    }
}
