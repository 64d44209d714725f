/*
 * Tests the two script map kinds, one taking keys of many types and one taking text keys. Shared
 * rules run as theories over both kinds through Make, while differences such as removal order and
 * refused keys have their own tests. The object map has a compact form for small text-keyed maps,
 * and a random comparison with a Dictionary checks that this form cannot be noticed in content or
 * order. Walks must fail after a change, and JSON output must cope with self references and keys
 * that are not text.
 */
using Orvex;
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class ScriptMapTests
{
    private readonly Script m_Script = new();

    public static TheoryData<string> Kinds => new() { "object", "string" };

    private ScriptMap Make(string kind) => kind == "object" ? new ScriptMapObject(m_Script) : new ScriptMapStringPolling(m_Script);

    /// <summary>
    /// Joins the keys in enumeration order, so comparing the result checks order as well as
    /// content.
    /// </summary>
    private static string Keys(ScriptMap map) => string.Join(",", map.Select(e => e.Key));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TextKeysFallBackToTheMapType(string kind)
    {
        var map = Make(kind);
        var count = Fn.Make(m_Script, (_, _, _) => ScriptValue.Zero);
        // A member of the map type answers for keys the map lacks. An entry of the same name hides
        // it, and deleting that entry brings it back.
        m_Script.TypeMap.SetValue("count", count);
        Assert.Equal(count, map.GetValue("count"));
        map.SetValue("count", new ScriptValue(5.0));
        Assert.Equal(new ScriptValue(5.0), map.GetValue("count"));
        Assert.True(map.HasValue("count"));
        map.DelValue("count");
        Assert.Equal(count, map.GetValue("count"));
        Assert.Equal(ScriptValue.Null, map.GetValue("nothing"));
        // Asking for a null key answers false instead of throwing.
        Assert.False(map.ContainsKey(null));
    }

    [Fact]
    public void CompactMapsKeepTheOrderAHashMapWouldGive()
    {
        // Whatever the map does to save room, entries come out where a plain host hash map puts them.
        var random = new Random(38);
        // Text, double and long keys are mixed so that runs cross between the compact form and the
        // general one.
        object[] keys = ["a", "b", "c", "d", 1.0, 2L];
        for (var round = 0; round < 200; round++)
        {
            var map = new ScriptMapObject(m_Script);
            var model = new Dictionary<object, ScriptValue>();
            for (var step = 0; step < 12; step++)
            {
                // Half of the picks come from "a" and "b" alone and half from all six keys. "a" is
                // thus chosen with 1/4 + 1/12 = 1/3, which keeps many maps small, while each other
                // key still turns up with 1/12.
                var key = keys[random.Next(random.Next(2) == 0 ? 2 : keys.Length)];
                var value = new ScriptValue((double)step);
                switch (random.Next(6))
                {
                    case 0:
                        map.Remove(key);
                        model.Remove(key);
                        break;
                    case 1:
                        // Clearing happens in one of four such draws, about 1 in 24 steps, because
                        // clearing more often would keep maps from growing. The other draws change
                        // nothing.
                        if (random.Next(4) == 0) { map.Clear(); model.Clear(); }
                        break;
                    default:
                        // Text goes through the string overload and other keys through the object
                        // one, so both write paths are held to the same model.
                        if (key is string text) map.SetValue(text, value);
                        else map.SetValue(key, value);
                        model[key] = value;
                        break;
                }
                // Comparing after every step, not just at the end, shows the first operation that
                // makes the map differ from the model.
                Assert.Equal(string.Join(",", model.Select(e => e.Key + "=" + e.Value)), string.Join(",", map.Select(e => e.Key + "=" + e.Value)));
                Assert.Equal(model.Count, map.Count());
                foreach (var k in keys) Assert.Equal(model.ContainsKey(k), map.ContainsKey(k));
            }
        }
    }

    [Fact]
    public void SmallTextKeyedMapsStayCompactAndStillRefuseChangesWhileEnumerated()
    {
        var map = new ScriptMapObject(m_Script);
        // A stored Null is a real entry: the key is contained and is written to the JSON.
        map.SetValue("left", ScriptValue.Null);
        map.SetValue("right", new ScriptValue(1.0));
        Assert.True(map.IsCompact);
        Assert.Equal(ScriptValue.Null, map.GetValue("left"));
        Assert.True(map.ContainsKey("left"));
        Assert.True(map.ContainsValue(new ScriptValue(1.0)));
        Assert.Equal("{\"left\":null,\"right\":1}", map.ToString());

        using var walk = map.GetEnumerator();
        Assert.True(walk.MoveNext());
        // Replacing the value of an existing key adds no entry, yet it must still invalidate the
        // open walk.
        map.SetValue("left", new ScriptValue(2.0));
        Assert.Equal("Collection was modified; enumeration operation may not execute.",
            Assert.Throws<InvalidOperationException>(() => walk.MoveNext()).Message);

        // The third text key ends the compact form, and the change of storage must not disturb the
        // order. Clearing returns the map to it.
        map.SetValue("third", ScriptValue.True);
        Assert.False(map.IsCompact);
        Assert.Equal("left,right,third", Keys(map));
        map.Clear();
        Assert.True(map.IsCompact);
        // Reading with a null key of type object throws, unlike the string kind of miss, which
        // gives Null.
        Assert.Throws<ArgumentNullException>(() => map.GetValue((object)null!));

        // A map literal in a script must also build compact maps, both the outer one and the one
        // nested under "right".
        var literal = (ScriptMapObject)m_Script.LoadString("main", "return { left: null, right: { left: null, right: null } }", null).scriptValue;
        Assert.True(literal.IsCompact);
        Assert.True(((ScriptMapObject)literal.GetValue("right").scriptValue).IsCompact);
    }

    [Fact]
    public void NumberKeysKeepDoublesAndIntegersApart()
    {
        var map = new ScriptMapObject(m_Script);
        map.SetValue(1.0, new ScriptValue("double"));
        map.SetValue(1L, new ScriptValue("long"));
        Assert.Equal(2, map.Count());
        Assert.Equal(new ScriptValue("double"), map.GetValue(1.0));
        Assert.Equal(new ScriptValue("long"), map.GetValue(1L));
        map.SetValue(0.0, new ScriptValue("zero"));
        // -0.0 equals 0.0 as a key, so this replaces the value and the count stays at three: 1.0,
        // 1L and zero.
        map.SetValue(-0.0, new ScriptValue("minus zero"));
        Assert.Equal(3, map.Count());
        Assert.Equal(new ScriptValue("minus zero"), map.GetValue(0.0));

        var keys = map.GetKeys();
        // Keys come back with their own number type, so a caller can look the entry up again.
        Assert.Equal(ScriptValue.doubleValueType, keys[0].valueType);
        Assert.Equal(ScriptValue.longValueType, keys[1].valueType);
    }

    [Fact]
    public void StringMapRefusesOtherKeys()
    {
        // Reads and writes with a number key fail with different texts, while ContainsKey simply
        // answers false.
        var map = new ScriptMapStringPolling(m_Script);
        Assert.Equal("类型[Object<Class<Map>>]不支持获取变量 Double : 1",
            Assert.Throws<ExecutionException>(() => map.GetValue(1.0)).Message);
        Assert.Equal("Object类型[Object<Class<Map>>]不支持设置变量 Long : 1",
            Assert.Throws<ExecutionException>(() => map.SetValue(1L, ScriptValue.Null)).Message);
        Assert.False(map.ContainsKey(1.0));
    }

    /// <summary>
    /// The object map reuses the slot freed by "second", so "new" lands in the middle; the string
    /// map closes the gap and appends it.
    /// </summary>
    [Theory]
    [InlineData("object", "first,new,third")]
    [InlineData("string", "first,third,new")]
    public void RemovalOrder(string kind, string order)
    {
        var map = Make(kind);
        map.SetValue("first", ScriptValue.True);
        map.SetValue("second", ScriptValue.True);
        map.SetValue("third", ScriptValue.True);
        map.Remove("second");
        map.SetValue("new", ScriptValue.True);
        Assert.Equal(order, Keys(map));
        Assert.Equal(order, string.Join(",", map.GetKeys()));
        Assert.True(map.ContainsValue(ScriptValue.True));
        Assert.False(map.ContainsValue(new ScriptValue(1.0)));
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("replace")]
    [InlineData("add")]
    [InlineData("clear")]
    public void ChangingAnObjectMapDuringAWalkFails(string change)
    {
        var map = new ScriptMapObject(m_Script);
        map.SetValue("a", ScriptValue.True);
        map.SetValue("b", ScriptValue.True);
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            // With two entries the first pass makes the change and the step towards the second
            // entry must throw. "replace" and "remove" touch the entry already visited, which
            // makes no difference.
            foreach (var _ in map)
            {
                switch (change)
                {
                    case "remove": map.Remove("a"); break;
                    case "replace": map.SetValue("a", ScriptValue.False); break;
                    case "add": map.SetValue("c", ScriptValue.False); break;
                    default: map.Clear(); break;
                }
            }
        });
        Assert.Equal("Collection was modified; enumeration operation may not execute.", e.Message);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CloneAndJson(string kind)
    {
        var map = Make(kind);
        var inner = new ScriptArray(m_Script);
        map.SetValue("list", inner.ThisValue);
        // The map contains itself, so neither a deep clone nor the JSON writer may simply follow
        // every value.
        map.SetValue("self", map.ThisValue);
        map.SetValue("n", new ScriptValue(1.5));

        var deep = (ScriptMap)map.Clone(true);
        Assert.Equal(map.GetType(), deep.GetType());
        Assert.NotSame(inner, deep.GetValue("list").scriptValue);
        // The deep clone copies the list but keeps the self reference pointing at the source map,
        // not at the clone.
        Assert.Same(map, deep.GetValue("self").scriptValue);
        var shallow = (ScriptMap)map.Clone(false);
        Assert.Same(inner, shallow.GetValue("list").scriptValue);

        // The inner reference to the map being written comes out as "Inline", which ends the
        // recursion.
        Assert.Equal("{\"list\":[],\"self\":\"Inline\",\"n\":1.5}", map.ToString());
    }

    [Fact]
    public void JsonKeysAreAlwaysStrings()
    {
        var map = new ScriptMapObject(m_Script);
        map.SetValue("a", new ScriptValue(1.0));
        // JSON allows text keys alone, so the numbers are written in quotes: 1.5 becomes "1.5" and
        // -3 becomes "-3".
        map.SetValue(1.5, new ScriptValue(2L));
        map.SetValue(-3L, ScriptValue.Null);
        var key = new ScriptArray(m_Script);
        key.Add(new ScriptValue("k"));
        map.SetValue((object)key, ScriptValue.True);
        // An array key writes its own JSON as the key text without disturbing the text around it.
        Assert.Equal("{\"a\":1,\"1.5\":2,\"-3\":null,\"[\\\"k\\\"]\":true}", map.ToString());
    }
}
