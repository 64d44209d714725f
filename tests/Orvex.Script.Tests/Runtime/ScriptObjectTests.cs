/*
 * Fixes what ScriptObject does when a subclass overrides nothing. A bare subclass is put through
 * member access, operators and calls, and each must raise an ExecutionException with an exact
 * text. The remaining tests cover the global table's refusal of a number key and the defaults for
 * identity, cloning, text and hash combination.
 */
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class ScriptObjectTests
{
    /// <summary>
    /// Overrides nothing, so whatever it does is the base behaviour; its class name is what the
    /// messages show as the type.
    /// </summary>
    private sealed class Bare : ScriptObject { }

    /// <summary>
    /// Each row pairs the full expected text with the operation that must cause it. The casts to
    /// object choose the general key overload instead of the string one, and the extra null! in the
    /// last row chooses the base call. 1e15 also shows that number keys use the script text form,
    /// 1E+15.
    /// </summary>
    public static TheoryData<string, Action<ScriptObject>> Refusals => new()
    {
        { "类型[Bare]不支持获取变量 Index : 3", o => o.GetValueByIndex(3) },
        { "类型[Bare]不支持获取变量 String : k", o => o.GetValue("k") },
        { "类型[Bare]不支持获取变量 Double : 1.5", o => o.GetValue(1.5) },
        { "类型[Bare]不支持获取变量 Long : 7", o => o.GetValue(7L) },
        { "类型[Bare]不支持获取变量 Object : x", o => o.GetValue((object)"x") },
        { "Object类型[Bare]不支持获取变量 Index : 3", o => o.SetValueByIndex(3, ScriptValue.Null) },
        { "Object类型[Bare]不支持设置变量 String : k", o => o.SetValue("k", ScriptValue.Null) },
        { "Object类型[Bare]不支持设置变量 Double : 1E+15", o => o.SetValue(1e15, ScriptValue.Null) },
        { "Object类型[Bare]不支持设置变量 Long : -7", o => o.SetValue(-7L, ScriptValue.Null) },
        { "Object类型[Bare]不支持设置变量 Object : x", o => o.SetValue((object)"x", ScriptValue.Null) },
        { "Object类型[Bare]不支持 [<] 运算", o => o.Less(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [<=] 运算", o => o.LessOrEqual(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [>] 运算", o => o.Greater(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [>=] 运算", o => o.GreaterOrEqual(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [+] 运算", o => o.Plus(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [-] 运算", o => o.Minus(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [*] 运算", o => o.Multiply(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [/] 运算", o => o.Divide(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [%] 运算", o => o.Modulo(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [|] 运算", o => o.InclusiveOr(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [&] 运算", o => o.Combine(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [^] 运算", o => o.XOR(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [<<] 运算", o => o.Shi(ScriptValue.Zero) },
        { "Object类型[Bare]不支持 [>>] 运算", o => o.Shr(ScriptValue.Zero) },
        { "类型[Bare]不支持函数调用", o => o.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0) },
        { "类型[Bare]不支持函数调用", o => o.CallAsync(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0) },
        { "类型[Bare]不支持base函数调用", o => o.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0, null!) },
    };

    /// <summary>
    /// A new Bare is made for each row, so no row depends on another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void DefaultRefusals(string message, Action<ScriptObject> operation) =>
        Assert.Equal(message, Assert.Throws<ExecutionException>(() => operation(new Bare())).Message);

    [Fact]
    public void GlobalTableRefusesNumericKeys()
    {
        var script = new Script();
        // The global table is keyed by name or slot index; a double key falls through to the
        // default refusal, which names the real class.
        Assert.Equal("类型[ScriptGlobal]不支持获取变量 Double : 1.5",
            Assert.Throws<ExecutionException>(() => script.Global.GetValue(1.5)).Message);
    }

    [Fact]
    public void Defaults()
    {
        var bare = new Bare();
        Assert.Same(bare, bare.Value);
        // Without an override, even a deep clone is the same object.
        Assert.Same(bare, bare.Clone(true));
        Assert.Equal(typeof(Bare), bare.Type);
        Assert.True(bare.Equals(bare.ThisValue));
        // Equality is by reference here: two bare objects with the same content are still
        // different.
        Assert.False(bare.Equals(new Bare().ThisValue));
        Assert.True(bare.EqualReference(bare.ThisValue));
        Assert.Equal(typeof(Bare).FullName, bare.ToString());
        // The first hash is spread and the second mixed in: 1 with 0 gives 33, and 0 with 5 leaves
        // 5. Order therefore matters.
        Assert.Equal(33, ScriptObject.CombineHashCodes(1, 0));
        Assert.Equal(5, ScriptObject.CombineHashCodes(0, 5));
    }
}
