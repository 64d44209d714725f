/*
 * Tests script classes and their instances: member lookup along the parent chain, getters,
 * construction, operator members and reparenting. Tests build small class chains with Class,
 * attach host functions made by F, and create instances by calling the type, as a script does.
 * Lookup starts at the instance's fields, then goes to its type and on through each Prototype up
 * to Object. Several tests set a member that is not a function, to show that operators pass over
 * it.
 */
using Orvex;
using Orvex.Function;
using Orvex.Runtime;

namespace Orvex.Tests.Runtime;

public class ScriptTypeTests
{
    private readonly Script m_Script = new();

    /// <summary>
    /// Without a given parent the class hangs directly below Object, the root of every chain built
    /// here.
    /// </summary>
    private ScriptType Class(string name, ScriptType? parent = null) => new(name, parent ?? m_Script.TypeObject, m_Script);

    private ScriptValue F(Func<ScriptValue, ScriptValue[], int, ScriptValue> body) => Fn.Make(m_Script, body);

    /// <summary>
    /// Creates an instance by calling the type with no arguments, so a constructor member found on
    /// the chain would run.
    /// </summary>
    private static ScriptInstance New(ScriptType type) => (ScriptInstance)type.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0).scriptValue;

    [Fact]
    public void MembersAndGettersAlongTheParentChain()
    {
        var animal = Class("Animal");
        var dog = Class("Dog", animal);
        var speak = F((_, _, _) => new ScriptValue("woof"));
        animal.SetValue("speak", speak);
        animal.SetValue("legs", new ScriptValue(4.0));
        // The result depends on self: 3 proves that the getter was given the instance, while -1
        // would mean it got the type.
        dog.AddGetProperty("legs", (ScriptFunction)F((self, _, _) => new ScriptValue(self.scriptValue is ScriptInstance ? 3.0 : -1.0)).scriptValue);
        animal.AddGetProperty("name", (ScriptFunction)F((_, _, _) => new ScriptValue("getter")).scriptValue);

        var rex = New(dog);
        Assert.Equal(speak, rex.GetValue("speak"));
        Assert.Equal(new ScriptValue(3.0), rex.GetValue("legs"));  // a getter hides members further up
        Assert.Equal(new ScriptValue(4.0), dog.GetValue("legs"));   // a type read never calls getters
        Assert.Equal(new ScriptValue("getter"), rex.GetValue("name"));
        rex.SetValue("name", new ScriptValue("Rex"));                 // a field hides every getter
        Assert.Equal(new ScriptValue("Rex"), rex.GetValue("name"));
        // A name found nowhere on the chain reads as Null and raises no error.
        Assert.Equal(ScriptValue.Null, rex.GetValue("absent"));
    }

    [Fact]
    public void ConstructorRunsFromTheParentWithTheNewInstance()
    {
        var basis = Class("Base");
        var child = Class("Child", basis);
        // Defined on the parent but run for the child. Self is the new instance, and the return
        // value is dropped in favour of that instance.
        basis.SetValue("constructor", F((self, args, length) =>
        {
            self.scriptValue.SetValue("x", length > 0 ? args[0] : ScriptValue.Null);
            return new ScriptValue("ignored");
        }));
        OrvexUtil.Parameters[0] = new ScriptValue(7.0);
        var value = child.Call(ScriptValue.Null, OrvexUtil.Parameters, 1);
        var instance = Assert.IsType<ScriptInstance>(value.scriptValue);
        // The instance belongs to the class that was called, not to the class that supplied the
        // constructor.
        Assert.Same(child, instance.Prototype);
        Assert.Equal(new ScriptValue(7.0), instance.GetValue("x"));
        Assert.Equal("Object<Class<Child>>", instance.ToString());
        Assert.Equal("Object<Class<Child>>", instance.ValueTypeName);
    }

    [Fact]
    public void OperatorMembers()
    {
        var vec = Class("Vec");
        var sub = Class("Sub", vec);
        // The operators are set on Vec and used on an instance of Sub, so each one must be found
        // through the parent.
        vec.SetValue("+", F((self, args, _) => new ScriptValue("plus " + args[0])));
        // A comparison holds only if its member returns the boolean true, so the number 1 makes
        // Less false.
        vec.SetValue("<", F((_, _, _) => new ScriptValue(1.0)));
        vec.SetValue(">", F((_, _, _) => ScriptValue.True));
        vec.SetValue("*", new ScriptValue(2.0)); // not a function: absent
        vec.SetValue("()", F((self, _, length) => new ScriptValue((double)length)));

        var v = New(sub);
        Assert.Equal(new ScriptValue("plus 5"), v.Plus(new ScriptValue(5.0)));
        Assert.False(v.Less(ScriptValue.Zero));
        Assert.True(v.Greater(ScriptValue.Zero));
        // The member "*" exists but is a number, so it fails just like "-", which was never set.
        // The message names the instance's own class, Sub, not Vec.
        Assert.Equal("类型[Object<Class<Sub>>]不支持 [*] 运算",
            Assert.Throws<ExecutionException>(() => v.Multiply(ScriptValue.Zero)).Message);
        Assert.Equal("类型[Object<Class<Sub>>]不支持 [-] 运算",
            Assert.Throws<ExecutionException>(() => v.Minus(ScriptValue.Zero)).Message);
        // The handler returns the length it was given, so 2 shows that both values arrived as
        // arguments.
        Assert.Equal(new ScriptValue(2.0), v.Call(ScriptValue.Zero, ScriptValue.Zero));
        Assert.Equal("类型[Object<Class<Vec>>]不支持函数调用",
            Assert.Throws<ExecutionException>(() => New(Class("Vec")).Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0)).Message);
    }

    [Fact]
    public void EqualityHashAndTextMembers()
    {
        var point = Class("Point");
        var sub = Class("SubPoint", point);
        // Checking IsScriptObject first keeps a comparison with a number or Null from reaching for
        // a member on it.
        point.SetValue("==", F((self, args, _) => new ScriptValue(args[0].IsScriptObject && self.scriptValue.GetValue("x").Equals(args[0].scriptValue.GetValue("x")))));
        point.SetValue("getHashCode", F((self, _, _) => self.scriptValue.GetValue("x")));
        sub.SetValue("==", new ScriptValue(1.0)); // a non-function: the parent's function serves

        var a = New(sub);
        var b = New(sub);
        a.SetValue("x", new ScriptValue(3.0));
        b.SetValue("x", new ScriptValue(3.0));
        Assert.True(a.Equals(b.ThisValue));
        // The member returns the double 3, which is turned into the int hash code 3.
        Assert.Equal(3, a.GetHashCode());

        var map = new ScriptMapObject(m_Script);
        map.SetValue((object)a, new ScriptValue("first"));
        // Both instances have x = 3, so they are one key and the second write replaces the first
        // value.
        map.SetValue((object)b, new ScriptValue("second"));
        Assert.Equal(1, map.Count());

        // A toString on the root type is passed over, so the instance keeps its default text; one
        // on Point is used, and its number 42 is turned into text.
        m_Script.TypeObject.SetValue("toString", F((_, _, _) => new ScriptValue("never")));
        Assert.Equal("Object<Class<SubPoint>>", a.ToString());
        point.SetValue("toString", F((self, _, _) => new ScriptValue(42.0)));
        Assert.Equal("42", a.ToString());
        // The type name used in messages does not go through toString.
        Assert.Equal("Object<Class<SubPoint>>", a.ValueTypeName);
    }

    [Fact]
    public void BuiltInConstruction()
    {
        var o = m_Script.TypeObject.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0);
        Assert.Same(m_Script.TypeObject, Assert.IsType<ScriptInstance>(o.scriptValue).Prototype);
        // The same two arguments go to both types: Array takes them as elements, while Map ignores
        // them and starts empty.
        OrvexUtil.Parameters[0] = new ScriptValue(1.0);
        OrvexUtil.Parameters[1] = new ScriptValue("a");
        var array = Assert.IsType<ScriptArray>(m_Script.TypeArray.Call(ScriptValue.Null, OrvexUtil.Parameters, 2).scriptValue);
        Assert.Equal("[1,\"a\"]", array.ToString());
        var map = Assert.IsType<ScriptMapObject>(m_Script.TypeMap.Call(ScriptValue.Null, OrvexUtil.Parameters, 2).scriptValue);
        Assert.Equal(0, map.Count());
        // These types exist to hold members for their values, so calling one is an error that
        // names the type.
        foreach (var name in new[] { "Bool", "Number", "String", "Function" })
        {
            var type = m_Script.GetGlobal(name).scriptValue;
            Assert.Equal("Class<" + name + ">不支持构造",
                Assert.Throws<ExecutionException>(() => type.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0)).Message);
        }
    }

    [Fact]
    public void Reparenting()
    {
        var a = Class("A");
        var b = Class("B", a);
        var c = Class("C", b);
        a.SetValue("m", new ScriptValue(1.0));
        // Null does not detach the class but puts it directly below Object, so the member m of A
        // is no longer found.
        c.Prototype = null;
        Assert.Same(m_Script.TypeObject, c.Prototype);
        Assert.Equal(ScriptValue.Null, c.GetValue("m"));
        c.Prototype = b;
        Assert.Equal(new ScriptValue(1.0), c.GetValue("m"));

        // A type may never become its own ancestor: every lookup on it would loop forever.
        Assert.Throws<ExecutionException>(() => a.Prototype = c);
        // The chain is C, B, A, Object, so giving A the parent C would close a loop; A as its own
        // parent is the shortest loop.
        Assert.Throws<ExecutionException>(() => a.Prototype = a);
        // A refused change must leave the old parent in place.
        Assert.Same(m_Script.TypeObject, a.Prototype);
        // The root accepts no parent, whichever type is offered.
        Assert.Equal("Class<Object>不支持设置 Prototype",
            Assert.Throws<ExecutionException>(() => m_Script.TypeObject.Prototype = a).Message);

        var instance = New(c);
        // Instances follow the same rule as types: null means Object.
        instance.Prototype = null;
        Assert.Same(m_Script.TypeObject, instance.Prototype);
    }
}
