/*
 * Checks a string-keyed dictionary that keeps its entries in one packed run, so positions, order
 * and capacity can be observed. Make fills it through the indexer and Order shows the key order,
 * which the tests compare after growth, removal and changes made during a walk.
 */
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class OrvexStringDictionaryTests
{
    /// <summary>
    /// Values are one-based places in the argument list: `second` gets 2, which the search by value
    /// relies on later.
    /// </summary>
    private static OrvexStringDictionary<int> Make(params string[] keys)
    {
        var d = new OrvexStringDictionary<int>();
        for (var i = 0; i < keys.Length; i++) d[keys[i]] = i + 1;
        return d;
    }

    private static string Order(OrvexStringDictionary<int> d) => string.Join(",", d.Keys);

    /// <summary>
    /// The first entry brings room for four, and the fifth doubles it to eight. Reading an unknown
    /// key gives the default value and does not throw.
    /// </summary>
    [Fact]
    public void GrowthAndReplacement()
    {
        var d = Make("a");
        Assert.Equal(4, d.Capacity);
        d.Add("a", 9); // Add replaces, never refuses
        Assert.Equal(9, d["a"]);
        foreach (var k in new[] { "b", "c", "d", "e" }) d[k] = 0;
        Assert.Equal(8, d.Capacity);
        Assert.Equal("a,b,c,d,e", Order(d));
        Assert.Equal(0, d["missing"]);
        d[null!] = 5; // a missing key is a key like any other
        Assert.True(d.TryGetValue(null!, out var v) && v == 5);
    }

    [Fact]
    public void RemovalMovesTheLastEntryIntoTheHole()
    {
        var d = Make("first", "second", "third");
        Assert.True(d.Remove("first"));
        Assert.Equal("third,second", Order(d));
        Assert.False(d.Remove("first"));
        Assert.Equal(2, d.Count);
        Assert.Equal(-1, d.IndexOf("first"));
        Assert.Equal(1, d.IndexOfValue(2));
    }

    /// <summary>
    /// With two entries, asking for 2 leaves the capacity at 4, asking for 3 trims it, and asking
    /// for less than the count throws. Clear gives the storage up altogether.
    /// </summary>
    [Fact]
    public void Capacity()
    {
        var d = Make("a", "b");
        d.SetCapacity(2);
        Assert.Equal(4, d.Capacity);
        d.SetCapacity(3);
        Assert.Equal(3, d.Capacity);
        var e = Assert.Throws<Orvex.ExecutionException>(() => d.SetCapacity(1));
        Assert.StartsWith("Capacity ", e.Message);
        Assert.EndsWith("size,  size:2 capacity:1", e.Message);
        d.Clear();
        Assert.Equal(0, d.Capacity);
    }

    /// <summary>
    /// A walk keeps the number of steps it began with but reads entries as they are now, which
    /// explains the three outcomes below.
    /// </summary>
    [Fact]
    public void EnumerationChanges()
    {
        var d = Make("a", "b", "c");
        var seen = new List<string>();
        foreach (var (k, _) in d)
        {
            seen.Add(k ?? "<none>");
            if (k == "a") d["z"] = 0; // appended entries are not yielded
        }
        Assert.Equal("a,b,c", string.Join(",", seen));

        d = Make("a", "b", "c");
        seen.Clear();
        foreach (var (k, _) in d)
        {
            seen.Add(k ?? "<none>");
            if (k == "a") d.Remove("b"); // c moves to position 1; position 2 now holds no key
        }
        Assert.Equal("a,c,<none>", string.Join(",", seen));

        d = Make("a", "b", "c");
        seen.Clear();
        foreach (var (k, _) in d)
        {
            seen.Add(k);
            d.Clear(); // the walk ends instead of reading past the shared empty storage
        }
        Assert.Equal("a", string.Join(",", seen));
    }
}
