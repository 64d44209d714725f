/*
 * Checks the static type registry that turns host types into script values: lookup by name,
 * namespaces, extension classes, hand-written binding classes and delegate conversion. Most tests
 * call OrvexTypeManager directly and use a script engine only where the script's view matters.
 * Registrations and the delegate factory are held in static state, so the order of steps inside a
 * test counts. FastThing and OrvexClass_FastThing serve the binding test: the registry is given
 * the binding class, and script access to FastThing then runs through its members and its
 * Dispatcher.
 */
using Orvex;
using Orvex.Userdata;

namespace Orvex.Tests.Bridge;

/// <summary>
/// Gives the extension test a second type, whose description it requests after the extension is
/// loaded; deriving from Counter is what makes Doubled apply to it.
/// </summary>
public class CounterChild : Counter;

public class RegistryTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the bridge engine is created before any
    /// test body touches the static managers.
    /// </summary>
    public RegistryTests() => Bridge.Engine();

    /// <summary>
    /// An unknown name must give null and not throw. The last case shows that a dot after a type
    /// name does not reach a nested type.
    /// </summary>
    [Theory]
    [InlineData("System.Text.StringBuilder", typeof(System.Text.StringBuilder))]
    [InlineData("System.Net.Sockets.Socket", typeof(System.Net.Sockets.Socket))]
    [InlineData("Orvex.Userdata.ScriptNamespace", typeof(ScriptNamespace))]
    [InlineData("Orvex.Tests.Bridge.Counter", typeof(Counter))]
    [InlineData("Orvex.Tests.Bridge.NoSuchType", null)]
    [InlineData("Orvex.Tests.Bridge.Counter.Inner", null)]
    public void TypesAreFoundByFullName(string name, Type? expected) => Assert.Equal(expected, OrvexTypeManager.LoadType(name));

    [Fact]
    public void OneHostTypeYieldsOneValue()
    {
        // Lookup by host type and by name must meet in one value, or a script comparing two
        // imports of the same type would see them as different.
        Assert.Equal(OrvexTypeManager.GetUserdataType(typeof(Counter)), OrvexTypeManager.GetUserdataType("Orvex.Tests.Bridge.Counter"));
        Assert.Same(OrvexTypeManager.GetType(typeof(Counter)), OrvexTypeManager.GetType(typeof(Counter)));
        // The wrapper class depends on the kind of host type: enums and delegates have their own,
        // and Point gets the general one.
        Assert.IsType<ScriptUserdataEnumType>(OrvexTypeManager.GetUserdataType(typeof(Color)).scriptValue);
        Assert.IsType<ScriptUserdataDelegateType>(OrvexTypeManager.GetUserdataType(typeof(IntOp)).scriptValue);
        Assert.IsType<ScriptUserdataType>(OrvexTypeManager.GetUserdataType(typeof(Point)).scriptValue);
        Assert.True(OrvexTypeManager.GetUserdataType("No.Such.Type").IsNull);
    }

    [Fact]
    public void NamesWithoutTypesAreDeeperNamespaces()
    {
        var root = new ScriptNamespace("Orvex");
        var tests = root.GetValue("Tests");
        Assert.Equal("Namespace<Orvex.Tests>", tests.ToString());
        // The same object comes back on the second read, so a child namespace is kept by its
        // parent and not built anew.
        Assert.Same(tests.scriptValue, root.GetValue("Tests").scriptValue);
        var bridge = tests.GetValue("Bridge");
        Assert.Equal("Namespace<Orvex.Tests.Bridge>", bridge.ToString());
        // A name that resolves to a type ends the namespace chain and yields the registry's own
        // value for that type.
        Assert.Equal(OrvexTypeManager.GetUserdataType(typeof(Counter)), bridge.GetValue("Counter"));
        Assert.Equal("Orvex.Tests.Bridge", bridge.scriptValue.Value);
        Assert.Throws<ExecutionException>(() => bridge.SetValue("x", ScriptValue.Null));
    }

    [Fact]
    public void NamespacesAreReadFromScripts()
    {
        var script = Bridge.Engine();
        script.SetGlobal("Orvex", new ScriptValue(new ScriptNamespace("Orvex")));
        Assert.Equal("Namespace<Orvex.Tests.Nothing>", script.LoadString("main", "return Orvex.Tests.Nothing", null).ToString());
        Assert.Equal("4", script.LoadString("main", "return Orvex.Tests.Bridge.Counter(4).Count", null).ToString());
    }

    [Fact]
    public void ExtensionClassesReachDescriptionsBuiltBeforeAndAfter()
    {
        var before = (UserdataTypeReflect)OrvexTypeManager.GetType(typeof(Counter));
        // Loading the same class by type and then by name must not add its methods twice; the
        // Assert.Single checks below would fail on a duplicate.
        OrvexTypeManager.LoadExtension(typeof(CounterExtensions));
        OrvexTypeManager.LoadExtension("Orvex.Tests.Bridge.CounterExtensions");
        Assert.Single(before.GetMethod("Doubled")!.Methods);
        var after = OrvexTypeManager.GetType(typeof(CounterChild));
        Assert.Single(after.GetMethod("Doubled")!.Methods);
        Assert.Equal("11", Bridge.Text("return Counter(5).Doubled(1)"));
        OrvexTypeManager.LoadExtension(typeof(Counter)); // not an extension class: ignored
        OrvexTypeManager.LoadExtension("No.Such.Extensions");
    }

    [Fact]
    public void GeneratedClassesReplaceTheDescription()
    {
        // These checks must come before the registration below, because it is visible through the
        // static manager and is not undone. Setting null must leave the type unregistered.
        Assert.False(OrvexTypeManager.IsFastReflectClass(typeof(FastThing)));
        Assert.Null(OrvexTypeManager.GetFastReflectClass(typeof(FastThing)));
        Assert.False(OrvexTypeManager.IsFastReflectClass(typeof(Counter)));
        OrvexTypeManager.SetFastReflectClass(typeof(FastThing), null);
        Assert.False(OrvexTypeManager.IsFastReflectClass(typeof(FastThing)));

        var script = Bridge.Engine();
        script.SetFastReflectClass(typeof(FastThing), new OrvexClass_FastThing());
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(FastThing)));
        script.SetGlobal("FastThing", OrvexTypeManager.GetUserdataType(typeof(FastThing)));
        // Size is stored as 7, but the binding class reads it as 7 + 1 = 8, which proves the read
        // went through it. Grow uses the field itself, so 7 + 7 = 14.
        Assert.Equal("8:14", script.LoadString("main", "var t = FastThing()\nt.Size = 7\nreturn t.Size + \":\" + t.Grow(7)", null).ToString());
        // Split puts 9 / 2 = 4 in its second argument, and the bridge copies that to the map's
        // "value" as a double.
        var map = script.LoadString("main", "var m = { value = 0 }\nFastThing().Split(9, m)\nreturn m", null);
        Assert.Equal(new ScriptValue(4.0), map.GetValue("value"));
    }

    [Fact]
    public void CallbacksNeedAnInstalledFactory()
    {
        var function = Bridge.Engine().LoadString("main", "return function() { }", null);
        // The factory is shared static state, so the finally block must install one again even
        // when an assertion fails; otherwise later callback conversions would throw.
        OrvexDelegateFactoryManager.SetFactory(null);
        try
        {
            var error = Assert.Throws<ExecutionException>(() => OrvexUtil.ChangeType(function, typeof(Action)));
            Assert.Equal("Delegate Factory is not installed : System.Action", error.Message);
        }
        finally
        {
            OrvexDelegateFactoryManager.SetFactory(new TestDelegateFactory());
        }
    }
}

/// <summary>A type served by the hand-written binding class below, in the shape of a generated one.</summary>
public class FastThing
{
    public int Size = 1;
}

/// <summary>
/// Answers member access for FastThing by name, without reflection. The last number given to each
/// OrvexFastReflectMethodInfo is the index that Dispatcher.Call switches on, so the two must be
/// changed together: 0 constructs, 1 is Grow, 2 is Split.
/// </summary>
public class OrvexClass_FastThing : IOrvexFastReflectClass
{
    public UserdataMethodFastReflect GetConstructor() => new(typeof(FastThing), "Constructor",
        [new OrvexFastReflectMethodInfo(false, [], [], null, 0)], new Dispatcher());

    public Type GetVariableType(string name) => name == "Size" ? typeof(int) : throw new ExecutionException("FastThing [GetVariableType] 找不到变量 : " + name);

    /// <summary>
    /// The bool array runs parallel to the parameter types; true marks an argument whose value is
    /// handed back to the script, as with Split's second. An unknown name gives null here, whereas
    /// GetVariableType and SetValue throw.
    /// </summary>
    public UserdataMethod? GetMethod(string name) => name switch
    {
        "Grow" => new UserdataMethodFastReflect(typeof(FastThing), name, [new OrvexFastReflectMethodInfo(false, [typeof(int)], [false], null, 1)], new Dispatcher()),
        "Split" => new UserdataMethodFastReflect(typeof(FastThing), name,
            [new OrvexFastReflectMethodInfo(false, [typeof(int), typeof(int)], [false, true], null, 2)], new Dispatcher()),
        _ => null,
    };

    /// <summary>
    /// Returns false with a null value for an unknown name. The added 1 is deliberate: it makes a
    /// read through this class differ from the plain field.
    /// </summary>
    public bool TryGetValue(object? target, string name, out object? value)
    {
        value = name == "Size" ? ((FastThing)target!).Size + 1 : null;
        return name == "Size";
    }

    public void SetValue(object? target, string name, ScriptValue value)
    {
        if (name != "Size") throw new ExecutionException("FastThing [SetValue] 找不到变量 : " + name);
        ((FastThing)target!).Size = (int)OrvexUtil.ChangeType(value, typeof(int))!;
    }

    private sealed class Dispatcher : IOrvexFastReflectMethod
    {
        /// <summary>
        /// The casts unbox directly to int, so the arguments must already have the declared types.
        /// A handed-back result is written into the args array, which the caller reads after the
        /// call.
        /// </summary>
        public object? Call(object? target, int methodIndex, object?[] args)
        {
            switch (methodIndex)
            {
                case 0: return new FastThing();
                case 1: return ((FastThing)target!).Size + (int)args[0]!;
                case 2:
                    args[1] = (int)args[0]! / 2;
                    return null;
                default: throw new ExecutionException("FastThing 找不到合适的函数 : Grow    type : " + methodIndex);
            }
        }
    }
}
