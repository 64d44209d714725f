/*
 * Checks the collections scripts can build, HashSet and StringBuilder, and the ScriptEnumerator
 * that serves next, key and value to a script loop. Steps stands on the host side of the
 * enumerator: each call writes the current pair into its owner and returns whether there was one.
 */
using Orvex.Runtime;
using Orvex.Tests.Runtime;

namespace Orvex.Tests.Interpreter;

public class CollectionTests
{
    [Fact]
    public void ScriptsMakeSetsThatKeepADoubleAndAnIntegerApart()
    {
        var script = Run.Engine("s = HashSet(1, 1L, 2, 1, 0, -(0))\nb = StringBuilder(\"ab\", 1, null)");
        var set = Assert.IsType<ScriptHashSet>(script.GetGlobal("s").scriptValue);
        // Six arguments leave four entries: the second 1 is a duplicate and -(0) equals 0, while 1
        // and 1L both stay and both print as 1.
        Assert.Equal(4, set.Count);
        Assert.True(set.Contains(new ScriptValue(1.0)));
        Assert.True(set.Contains(new ScriptValue(1L)));
        Assert.Equal("[1,1,2,0]", set.ToString());
        Assert.Equal("ab1null", script.GetGlobal("b").ToString());
        // A builder is indexed like a text: a character, not a one-letter text.
        Assert.Equal('b', script.LoadString("return b[1]", null).Value);
        // A number stored into a builder is taken as a character code, so 65 becomes A.
        Assert.Equal("Ab1null", script.LoadString("b[0] = 65\nreturn b", null).ToString());
    }

    /// <summary>
    /// Owner must be set before the first call that still has a pair to give. With a count of 3 the
    /// fourth call returns False and leaves the last pair in place.
    /// </summary>
    private sealed class Steps(int count) : OrvexHandle, IDisposable
    {
        public ScriptEnumerator? Owner;
        public int Position;
        public bool Disposed;

        public ScriptValue Call(ScriptValue obj, ScriptValue[] Parameters, int length)
        {
            if (Position >= count) return ScriptValue.False;
            Owner!.SetKey(new ScriptValue((double)Position));
            Owner.SetValue(new ScriptValue("v" + Position));
            Position++;
            return ScriptValue.True;
        }

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void IteratorObjectsServeNextKeyAndValue()
    {
        var script = new Script();
        var iterator = new ScriptEnumerator(script);
        var steps = new Steps(3) { Owner = iterator };
        iterator.SetNext(steps);
        // Before the first step key is null, and an unknown name gives null rather than an error.
        Assert.True(iterator.GetValue("key").IsNull);
        Assert.True(iterator.GetValue("other").IsNull);
        script.SetGlobal("it", new ScriptValue(iterator));
        Assert.Equal("0=v0;1=v1;2=v2;", script.LoadString("main", """
            var out = ""
            var next = it.next
            while (next()) { out += it.key + "=" + it.value + ";" }
            return out
            """, null).ToString());
    }

    [Fact]
    public void ADroppedIteratorDisposesItsStepObject()
    {
        var steps = MakeAndDrop();
        // Finalizers run when the runtime chooses, so a single collection might not be enough; the
        // loop ends as soon as the object is disposed.
        for (var i = 0; i < 10 && !steps.Disposed; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(steps.Disposed);
    }

    /// <summary>
    /// Inlined, the iterator could stay reachable from the caller's frame and never be collected.
    /// Owner is left unset for the same reason: the returned object must not lead back to the
    /// iterator.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Steps MakeAndDrop()
    {
        var iterator = new ScriptEnumerator(new Script());
        var steps = new Steps(1);
        iterator.SetNext(steps);
        return steps;
    }
}
