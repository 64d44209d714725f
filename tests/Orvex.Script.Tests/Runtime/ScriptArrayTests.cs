/*
 * Checks the script array from the host side: index conversion, growth and removal, sorting with
 * script comparers, and cloning. Of builds an array of numbers and F wraps a C# lambda as a script
 * function, so comparers run through the same call path as script code. Many checks compare
 * ToString, which shows elements in order but prints 2.0 and 2L alike; where the number kind
 * matters, values are compared instead.
 */
using Orvex;
using Orvex.Function;
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class ScriptArrayTests
{
    private readonly Script m_Script = new();

    private ScriptArray Of(params double[] values)
    {
        var array = new ScriptArray(m_Script);
        foreach (var v in values) array.Add(new ScriptValue(v));
        return array;
    }

    /// <summary>
    /// The lambda gets the receiver, the argument array and the argument count; the comparers below
    /// read the two elements from positions 0 and 1.
    /// </summary>
    private ScriptFunction F(Func<ScriptValue, ScriptValue[], int, ScriptValue> body) => (ScriptFunction)Fn.Make(m_Script, body).scriptValue;

    /// <summary>
    /// Reading past the end gives null, but writing is stricter: index 3 on three elements appends,
    /// while index 6 on four is refused. Negative indexes throw both ways.
    /// </summary>
    [Fact]
    public void IndexRules()
    {
        var a = Of(10, 20, 30);
        Assert.Equal(ScriptValue.Null, a[5]);
        Assert.Equal(3, a.Length());
        a[3] = new ScriptValue(40.0);
        Assert.Equal(4, a.Length());
        Assert.Equal("Array.set[] 索引小于0或超过当前长度:6  Length:4",
            Assert.Throws<ExecutionException>(() => a[6] = ScriptValue.Null).Message);
        Assert.Equal("Array.get[] 索引小于0:-1", Assert.Throws<ExecutionException>(() => a[-1]).Message);

        Assert.Equal(new ScriptValue(30.0), a.GetValue(2.9));
        // Fractions are cut toward zero before the sign check, so -0.5 becomes 0 and is valid.
        Assert.Equal(new ScriptValue(10.0), a.GetValue(-0.5));
        Assert.Equal(new ScriptValue(10.0), a.GetValue(double.NaN));
        // Infinity turns into the smallest int, so it fails as a negative index and does not read
        // as null the way a merely large number does.
        Assert.Equal("Array.get[] 索引小于0:-2147483648", Assert.Throws<ExecutionException>(() => a.GetValue(double.PositiveInfinity)).Message);
        Assert.Equal(ScriptValue.Null, a.GetValue(1e10));
        // A long index keeps its low 32 bits: 2^32 + 1 becomes 1.
        Assert.Equal(new ScriptValue(20.0), a.GetValue((1L << 32) + 1));
        Assert.Equal(new ScriptValue(30.0), a.GetValue((object)2.5)); // host conversion: halves to even
        Assert.Equal(new ScriptValue(20.0), a.GetValue((object)"1"));
    }

    /// <summary>
    /// One array is carried through the steps, so each expectation depends on those before it.
    /// Inserting and then removing the 0 leaves 1 to 6, and the two pops take 1 and 6, leaving
    /// `[2,3,4,5]`.
    /// </summary>
    [Fact]
    public void GrowthInsertRemove()
    {
        var a = Of(1, 2, 3, 4, 5);
        Assert.Equal(8, a.Capacity);
        // Inserting at the length itself is an append; one position further is refused.
        a.Insert(5, new ScriptValue(6.0));
        Assert.Equal("[1,2,3,4,5,6]", a.ToString());
        Assert.Equal("Array.Insert 索引小于0或超过最大值 index:7 length:6",
            Assert.Throws<ExecutionException>(() => a.Insert(7, ScriptValue.Null)).Message);
        a.Insert(0, new ScriptValue(0.0));
        a.RemoveAt(0);
        Assert.Equal("Array.RemoveAt 索引小于0或超过最大值 index:6 length:6",
            Assert.Throws<ExecutionException>(() => a.RemoveAt(6)).Message);
        Assert.Equal(new ScriptValue(1.0), a.PopFirst());
        Assert.Equal(new ScriptValue(6.0), a.PopLast());
        Assert.Equal("[2,3,4,5]", a.ToString());
        Assert.True(a.Remove(new ScriptValue(3.0)));
        Assert.False(a.Remove(new ScriptValue(3L)));
        a.AddUnique(new ScriptValue(2.0));
        // 2.0 is already present and was skipped, but 2L is a different value and is added, so
        // index 3 holds the long although both print as 2.
        a.AddUnique(new ScriptValue(2L));
        Assert.Equal("[2,4,5,2]", a.ToString());
        Assert.Equal(3, a.LastIndexOf(new ScriptValue(2L)));

        var empty = new ScriptArray(m_Script);
        Assert.Equal("Array.PopFirst 数组长度为0", Assert.Throws<ExecutionException>(() => empty.PopFirst()).Message);
        Assert.Equal("Array.PopLast 数组长度为0", Assert.Throws<ExecutionException>(() => empty.PopLast()).Message);
        Assert.Equal(ScriptValue.Null, empty.SafePopFirst());
        Assert.Equal(ScriptValue.Null, empty.SafePopLast());
        // Clear empties the array but keeps its storage, unlike the string dictionary, whose
        // capacity drops to 0.
        empty.SetArrayCapacity(10);
        empty.Clear();
        Assert.Equal(10, empty.Capacity);

        var three = Of(1, 2, 3);
        // The enumerator is taken before the removal and still visits three positions, so it sees
        // the shifted elements and then the freed one.
        var storage = three.GetEnumerator();
        three.RemoveAt(0);
        var seen = new List<string>();
        while (storage.MoveNext()) seen.Add(storage.Current.ToString());
        Assert.Equal("2,3,null", string.Join(",", seen)); // the freed position reads null
    }

    /// <summary>
    /// A comparer may answer a number, whose sign gives the order, or a boolean, where true puts
    /// the first element after the second.
    /// </summary>
    [Fact]
    public void Sorting()
    {
        var a = Of(5, 3, 9, 1, 7, 2, 8, 4, 6, 0);
        a.Sort(F((_, args, _) => new ScriptValue(args[0].doubleValue - args[1].doubleValue)));
        Assert.Equal("[0,1,2,3,4,5,6,7,8,9]", a.ToString());

        var b = Of(3, 1, 2);
        b.Sort(F((_, args, _) => new ScriptValue(args[0].doubleValue > args[1].doubleValue)));
        Assert.Equal("[1,2,3]", b.ToString());

        // A comparer that answers at random still ends, inside the elements.
        var random = new Random(1);
        var c = Of(Enumerable.Range(0, 200).Select(i => (double)i).ToArray());
        c.Sort(F((_, _, _) => new ScriptValue(random.Next(2) == 0)));
        // The order is left open because the answers contradict each other; the sum, 19900 for 0
        // to 199, would normally change if an element were lost or doubled.
        Assert.Equal(Enumerable.Range(0, 200).Sum(), c.Select(v => (int)v.doubleValue).Sum());

        var d = Of(2, 1);
        Assert.Equal("数组排序返回值必须是Number或Bool类型",
            Assert.Throws<ExecutionException>(() => d.Sort(F((_, _, _) => new ScriptValue("x")))).Message);
        // The very exception object must come out, so a script error raised inside a comparer
        // reaches the caller without being wrapped.
        var thrown = new ExecutionException("mine");
        Assert.Same(thrown, Assert.Throws<ExecutionException>(() => d.Sort(F((_, _, _) => throw thrown))));
    }

    [Fact]
    public void BooleanComparatorSortsLargeArraysAscending()
    {
        // A boolean can only say "after" or "not after"; a sort that also asks whether two elements
        // are equal (or compares an element with itself) leaves neighbours out of order.
        var x = 42L;
        var numbers = new double[200000];
        // Gives the same scattered numbers on each run, beginning with 42 * 16807 = 705894. `x` is
        // a long because the product can reach about 3.6e13, and each result stays below 2^31,
        // which a double holds exactly.
        for (var i = 0; i < numbers.Length; i++) numbers[i] = x = x * 16807 % 2147483647;
        var a = Of(numbers);
        a.Sort(F((_, args, _) => new ScriptValue(args[0].doubleValue > args[1].doubleValue)));
        Array.Sort(numbers);
        Assert.Equal(numbers, a.Select(v => v.doubleValue).ToArray());
    }

    /// <summary>
    /// A sort that holds an element aside while it calls the comparer has to put it back when the
    /// call throws, or the array would lose one value and keep another twice.
    /// </summary>
    [Fact]
    public void FailingComparatorKeepsEveryElement()
    {
        // 7919 shares no factor with 1000, so the values are 0 to 999, each once, in mixed order:
        // 0, 919, 838 and so on.
        var numbers = Enumerable.Range(0, 1000).Select(i => (double)(i * 7919 % 1000)).ToArray();
        var a = Of(numbers);
        var calls = 0;
        var thrown = new ExecutionException("enough");
        Assert.Same(thrown, Assert.Throws<ExecutionException>(() => a.Sort(F((_, args, _) =>
            ++calls == 5000 ? throw thrown : new ScriptValue(args[0].doubleValue - args[1].doubleValue)))));
        // Both sides are ordered before comparing, because the arrangement left by an interrupted
        // sort is not promised, just its contents.
        Assert.Equal(numbers.Order(), a.Select(v => v.doubleValue).Order());
    }

    [Fact]
    public void CloneAndCopy()
    {
        var inner = Of(1);
        var map = new ScriptMapObject(m_Script);
        var instance = new ScriptInstance(m_Script.TypeObject);
        var a = new ScriptArray(m_Script);
        a.Add(inner.ThisValue);
        a.Add(map.ThisValue);
        a.Add(instance.ThisValue);
        a.Add(a.ThisValue);

        // A deep clone copies nested arrays and maps but shares instances; the shallow clone
        // further down shares nested arrays as well.
        var deep = (ScriptArray)a.Clone(true);
        Assert.NotSame(inner, deep[0].scriptValue);
        Assert.NotSame(map, deep[1].scriptValue);
        Assert.Same(instance, deep[2].scriptValue);
        Assert.Same(a, deep[3].scriptValue); // a self-reference stays the source
        Assert.Equal(4, deep.Capacity);

        var shallow = (ScriptArray)a.Clone(false);
        Assert.Same(inner, shallow[0].scriptValue);

        var held = Of(1, 2, 3);
        held.SetArrayCapacity(2); // never drops what the array holds
        Assert.Equal("[1,2,3]", held.ToString());
        held.SetArrayCapacity(16);
        Assert.Equal(16, held.Capacity);
        held.TrimCapacity();
        Assert.Equal(3, held.Capacity);

        // The argument is room added to the length, not a total: 2 elements plus 3 spare places
        // give 5.
        var copy = Of(1, 2).NewCopy(3);
        Assert.Equal(5, copy.Capacity);
        Assert.Equal("[1,2]", copy.ToString());
    }

    /// <summary>
    /// The chain runs from `a` to `b` to `m` and back to `a`. The copy must close on itself, so the
    /// clone's `back` leads to `a2` and not into the source.
    /// </summary>
    [Fact]
    public void DeepCloneReproducesLongerCycles()
    {
        var a = new ScriptArray(m_Script);
        var b = new ScriptArray(m_Script);
        var m = new ScriptMapObject(m_Script);
        a.Add(b.ThisValue);
        b.Add(m.ThisValue);
        m.SetValue("back", a.ThisValue);

        var a2 = (ScriptArray)a.Clone(true);
        var b2 = (ScriptArray)a2[0].scriptValue;
        var m2 = (ScriptMapObject)b2[0].scriptValue;
        Assert.NotSame(b, b2);
        Assert.NotSame(m, m2);
        Assert.Same(a2, m2.GetValue("back").scriptValue);

        // Starting from the map must close the loop as well, so both container kinds have to share
        // the record of what is being cloned.
        var m3 = (ScriptMapObject)m.Clone(true);
        var a3 = (ScriptArray)m3.GetValue("back").scriptValue;
        Assert.Same(m3, ((ScriptArray)a3[0].scriptValue)[0].scriptValue);

        // Containers shared without a cycle are still cloned once per reference.
        var shared = Of(1);
        var twice = new ScriptArray(m_Script);
        twice.Add(shared.ThisValue);
        twice.Add(shared.ThisValue);
        var twice2 = (ScriptArray)twice.Clone(true);
        Assert.NotSame(twice2[0].scriptValue, twice2[1].scriptValue);
    }
}
