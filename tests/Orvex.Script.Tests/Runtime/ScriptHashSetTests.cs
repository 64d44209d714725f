/*
 * Covers script hash sets and string builders, mostly created through their script types as a
 * script would create them. The set tests fix which values count as the same element and in what
 * order elements come out, since ToString and enumeration expose that order. The builder tests
 * cover joining, indexed characters and JSON output. Each test class keeps one Script per test
 * instance, which supplies the types.
 */
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class ScriptHashSetTests
{
    private readonly Script m_Script = new();

    /// <summary>
    /// Runs the type's own constructor path, so the rules on how arguments become elements are
    /// tested too.
    /// </summary>
    private ScriptHashSet Call(params ScriptValue[] args) =>
        (ScriptHashSet)m_Script.TypeHashSet.Call(ScriptValue.Null, args, args.Length).scriptValue;

    private static ScriptValue N(double value) => new(value);

    [Fact]
    public void Construction()
    {
        var array = new ScriptArray(m_Script, [N(1), N(2), N(2)], 3);
        Assert.Equal(2, Call(array.ThisValue).Count);
        Assert.Equal(2, Call(N(1), N(2), N(2)).Count);
        // When the first argument is a collection its elements fill the set and the later argument
        // 3 is ignored; otherwise each argument is an element.
        Assert.Equal("[1,2]", Call(array.ThisValue, N(3)).ToString());
        Assert.Equal("[2,1]", Call(Call(N(2), N(1)).ThisValue).ToString());
        Assert.Equal(0, Call().Count);
    }

    [Fact]
    public void MembersKeepDoublesAndIntegersApart()
    {
        var set = new ScriptHashSet(m_Script);
        Assert.True(set.Add(N(1)));
        Assert.True(set.Add(new ScriptValue(1L)));
        Assert.True(set.Add(N(double.NaN)));
        // NaN is not equal to itself, so each one is a new element, while 0 and -0.0 are equal and
        // share one. That leaves 1.0, 1L, NaN, NaN and 0, five in all.
        Assert.True(set.Add(N(double.NaN)));
        Assert.True(set.Add(N(0)));
        Assert.False(set.Add(N(-0.0)));
        Assert.Equal(5, set.Count);
    }

    [Fact]
    public void OrderAfterRemoval()
    {
        var set = Call(N(3), N(1), N(2));
        Assert.Equal("[3,1,2]", set.ToString());
        // Removing 1 frees the middle slot and 4 takes it, so the new element appears between 3
        // and 2, not at the end.
        set.Remove(N(1));
        set.Add(N(4));
        Assert.Equal("[3,4,2]", set.ToString());

        // Emptying the set starts the order afresh. Had the freed slots been reused last first,
        // the text would read [9,8,7].
        foreach (var v in new[] { 3, 4, 2 }) set.Remove(N(v));
        foreach (var v in new[] { 7, 8, 9 }) set.Add(N(v));
        Assert.Equal("[7,8,9]", set.ToString());

        Assert.Throws<InvalidOperationException>(() =>
        {
            // Removing the element just visited is already a change, so the walk over 7, 8, 9
            // fails at its next step.
            foreach (var v in set) set.Remove(v);
        });
    }

    [Fact]
    public void InstancesWithEqualityMembersAreOneElement()
    {
        var point = new ScriptType("Point", m_Script.TypeObject, m_Script);
        // Equality and hash both depend on x alone, and they must agree: with different hashes, a
        // and b would not be compared as equal elements.
        point.SetValue("==", Fn.Make(m_Script, (self, args, _) => new ScriptValue(args[0].IsScriptObject && self.scriptValue.GetValue("x").Equals(args[0].scriptValue.GetValue("x")))));
        point.SetValue("getHashCode", Fn.Make(m_Script, (self, _, _) => self.scriptValue.GetValue("x")));
        var a = new ScriptInstance(point);
        var b = new ScriptInstance(point);
        a.SetValue("x", N(1));
        b.SetValue("x", N(1));
        Assert.Equal(1, Call(a.ThisValue, b.ThisValue).Count);
    }
}

/// <summary>
/// Checks string builders created through the script type or directly, read and written by
/// character index, and written out as JSON.
/// </summary>
public class ScriptStringBuilderTests
{
    private readonly Script m_Script = new();

    [Fact]
    public void BuildIndexAndWrite()
    {
        var builder = (ScriptStringBuilder)m_Script.TypeStringBuilder
            .Call(ScriptValue.Null, [new ScriptValue(1.5), new ScriptValue("ab"), ScriptValue.True], 3).scriptValue;
        Assert.Equal("1.5abtrue", builder.ToString());

        var ab = new ScriptStringBuilder(m_Script, [new ScriptValue("ab")], 1);
        Assert.Equal(new ScriptValue('b'), ab.GetValue(1.0));
        // A character is carried as a host object, not as a script string, whichever number kind
        // is used as the index.
        Assert.Equal(ScriptValue.objectValueType, ab.GetValue(1L).valueType);
        // The number is taken as a character code, so 65 writes 'A'. A string is refused below
        // even when it holds one character.
        ab.SetValue(0.0, new ScriptValue(65.0));
        Assert.Equal("Ab", ab.ToString());
        // The text has two characters, so 2 is the first index past the end.
        Assert.ThrowsAny<Exception>(() => ab.GetValue(2.0));
        Assert.Equal("类型[String]不支持转换为 char", Assert.Throws<ExecutionException>(() => ab.SetValue(0.0, new ScriptValue("x"))).Message);
        Assert.Same(ab, ab.Clone(true));
        // Inside an array the builder is written as a quoted JSON string of its content.
        Assert.Equal("[\"Ab\"]", new ScriptArray(m_Script, [ab.ThisValue], 1).ToString());
    }
}
