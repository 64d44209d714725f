/*
 * Runs short scripts against generated wrappers and checks the values, side effects and error
 * texts that come back. The static constructor registers wrappers process-wide, Engine builds a
 * fresh interpreter with the sample types and objects as globals, and Run or Error executes one
 * source text in it. Some tests skip the interpreter and call a wrapper or dispatcher directly to
 * see the raw exception. Script variables end with their engine, but static state such as
 * ScriptUtil.LastCall, Cell.Count and loaded extensions outlives it.
 */
using System.Numerics;
using Orvex.Bindings.Tests.Samples;
using Orvex.Runtime;
using Orvex.Userdata;
using Platform;

namespace Orvex.Bindings.Tests;

/// <summary>Scripts calling through generated wrappers: defaults, overload choice, value types, extensions and the exact texts.</summary>
[Collection("Registry")]
public sealed class WrapperBehaviourTests
{
    /// <summary>
    /// Runs once, before the first test instance is created, so the types are registered by the
    /// time Engine asks for them with GetUserdataType.
    /// </summary>
    static WrapperBehaviourTests()
    {
        OrvexTypeManager.SetFastReflectClass(typeof(Samples.CSFacade), Wrappers.Of(typeof(Samples.CSFacade)));
        OrvexTypeManager.SetFastReflectClass(typeof(Samples.ScriptUtil), Wrappers.Of(typeof(Samples.ScriptUtil)));
        OrvexTypeManager.SetFastReflectClass(typeof(SceneValue), Wrappers.Of(typeof(SceneValue)));
        OrvexTypeManager.SetFastReflectClass(typeof(Cell), Wrappers.Of(typeof(Cell)));
    }

    /// <summary>
    /// Builds a new interpreter for each call. The global g starts with Count 5 and child with
    /// Count 2, which later expectations rely on.
    /// </summary>
    private static Script Engine()
    {
        var script = new Script();
        script.PushAssembly(typeof(Samples.CSFacade).Assembly);
        foreach (var type in new[] { typeof(Samples.CSFacade), typeof(Samples.ScriptUtil), typeof(SceneValue), typeof(Cell) })
            script.SetGlobal(type.Name, OrvexTypeManager.GetUserdataType(type));
        // Gadget stays unregistered (the both-ways tests describe it by hand); this engine sees it through its wrapper.
        var gadget = new UserdataTypeFastReflect(typeof(Gadget), Wrappers.Of(typeof(Gadget)));
        // The type and both objects share one wrapper instance, including the child, whose real
        // type is GadgetChild.
        script.SetGlobal("Gadget", new ScriptValue(new ScriptUserdataType(typeof(Gadget), gadget)));
        script.SetGlobal("g", new ScriptValue(new ScriptUserdataObject(new Gadget(5), gadget)));
        script.SetGlobal("child", new ScriptValue(new ScriptUserdataObject(new GadgetChild { Count = 2 }, gadget)));
        return script;
    }

    /// <summary>
    /// Each call has its own engine, so variables set in one source text are gone in the next.
    /// </summary>
    private static ScriptValue Run(string source) => Engine().LoadString("main", source, null);

    // The interpreter puts the script position in front of a host error's own text.
    private static string Error(string source)
    {
        // Accepts types derived from ExecutionException too. Everything up to the first line break
        // followed by two spaces is cut, and the 3 skips exactly those characters; a message
        // without that break is returned whole.
        var message = Assert.ThrowsAny<ExecutionException>(() => Run(source)).Message;
        var start = message.IndexOf("\n  ", StringComparison.Ordinal);
        return start >= 0 ? message[(start + 3)..] : message;
    }

    [Fact]
    public void OmittedOptionalArgumentsTakeTheDeclaredDefaults()
    {
        var script = Engine();
        script.SetGlobal("obj", new ScriptValue(new object()));
        script.LoadString("main", "var t = {}; ScriptUtil.AddComponent(obj, t)", null);
        // Skips the object and the map and compares name, clearOnDestroy and clearRegister. With
        // nothing passed these are the declared defaults.
        Assert.Equal(["", false, true], Samples.ScriptUtil.LastCall[2..]);
        script.LoadString("main", "ScriptUtil.AddComponent(obj, {}, \"hud\")", null);
        Assert.Equal(["hud", false, true], Samples.ScriptUtil.LastCall[2..]);
        script.LoadString("main", "ScriptUtil.AddComponent(obj, {}, \"hud\", true, false)", null);
        Assert.Equal(["hud", true, false], Samples.ScriptUtil.LastCall[2..]);
        script.LoadString("main", "ScriptUtil.GetComponent(obj)", null);
        Assert.Equal("", Samples.ScriptUtil.LastCall[1]);
        // Join defaults to two repeats and "-", giving "a-a"; with 3 and "+" it gives "a+a+a".
        Assert.Equal("a-a|a+a+a", Run("return g.Join(\"a\") + \"|\" + g.Join(\"a\", 3, \"+\")").ToString());
    }

    [Fact]
    public void OverloadsAreTriedInTheWrappersOrder()
    {
        // Null fits the Transform overload, which is number 0 and returns 0, so the vector
        // overloads are not reached. Integers come back to scripts as doubles.
        Assert.Equal(0.0, Run("return CSFacade.PlaySkeletalEffect(1, null)").Value);
        var script = Engine();
        script.SetGlobal("v2", new ScriptValue(new Vector2(1, 2)));
        script.SetGlobal("v3", new ScriptValue(new Vector3(1, 2, 3)));
        Assert.Equal(1.0, script.LoadString("main", "return CSFacade.PlaySkeletalEffect(1, v2)", null).Value);
        Assert.Equal(2.0, script.LoadString("main", "return CSFacade.PlaySkeletalEffect(1, v3)", null).Value);
        // An empty map is taken by the ScriptValue overload, which is number 0, so "this" is
        // recorded and not "mute".
        Run("ScriptUtil.RegisterOnClick(null, null, false, { })");
        Assert.Equal("this", Samples.ScriptUtil.LastCall[0]);
    }

    [Fact]
    public void TypesWithoutPublicConstructorsCannotBeConstructed()
    {
        // Calling a type as a function constructs it. The message carries two texts: an outer one
        // saying that the call failed and, after the dash, the inner one saying that no
        // constructor fits.
        var message = Error("return CSFacade()");
        Assert.StartsWith("类[Orvex.Bindings.Tests.Samples.CSFacade] 调用函数出错 [Constructor] - ", message);
        Assert.Contains("类[Orvex.Bindings.Tests.Samples.CSFacade] 找不到合适的函数 [Constructor]", message);
    }

    [Fact]
    public void ValueTypePropertiesChangeTheBoxTheScriptHolds()
    {
        // The structure's implicit parameterless constructor is offered as well. SceneValue's
        // Equals looks at Handle only, so this shows a handle of 0.
        Assert.Equal(default(SceneValue), Run("return SceneValue()").Value);
        // Both assignments must reach the boxed value. GetRootObjects(null) sets Name on a copy,
        // so "bay" must survive it rather than become "changed".
        var scene = Run("var s = SceneValue(3, \"island\"); s.Name = \"bay\"; s.IsSubScene = true; s.GetRootObjects(null); return s");
        Assert.Equal(("bay", true, 3), (((SceneValue)scene.Value!).Name, ((SceneValue)scene.Value!).IsSubScene, ((SceneValue)scene.Value!).Handle));
        Assert.Equal("scenes/bay", Run("var s = SceneValue(3, \"island\"); s.Name = \"bay\"; return s.Path").ToString());
        // The operator compares handles only, so different names do not matter.
        Assert.Equal(ScriptValue.True, Run("return SceneValue(3, \"a\") == SceneValue(3, \"b\")"));
        var wrapper = Wrappers.Of(typeof(SceneValue));
        // Null cannot become a bool, and a string is no SceneValue. These direct calls show the
        // runtime's own exceptions, without the script position in front.
        Assert.Throws<NullReferenceException>(() => wrapper.SetValue(new SceneValue(1, "x"), "IsSubScene", ScriptValue.Null));
        Assert.Throws<InvalidCastException>(() => wrapper.SetValue("no scene", "Name", new ScriptValue("x")));
    }

    [Fact]
    public void ValueTypeFieldsChangeTheBoxTheScriptHolds()
    {
        // X is set to 4, Sum(5) returns 9, and Reset clears X only on a copy, so the last read
        // still gives 4.
        Assert.Equal("4 t 9 4", Run("var c = Cell(); c.X = 4; c.Tag = \"t\"; var s = c.Sum(5); c.Reset(); return c.X + \" \" + c.Tag + \" \" + s + \" \" + c.X").ToString());
        Assert.Equal(3.0, Run("Cell.Count = 3; return Cell.Count").Value);
        // The target is a boxed structure, but of another type, and unboxing needs the exact one.
        Assert.Throws<InvalidCastException>(() => Wrappers.Of(typeof(Cell)).SetValue(new SceneValue(), "X", new ScriptValue(1.0)));
    }

    [Fact]
    public void MembersReadAsValuesFunctionsOrNull()
    {
        Assert.Equal("gadget", Run("return Gadget.Kind").ToString());
        // Constants and readonly fields can be read but are unknown names to SetValue.
        Assert.Equal("Orvex.Bindings.Tests.Samples.Gadget [SetValue] 找不到变量 : Kind", Error("Gadget.Kind = \"x\""));
        Assert.Equal("Orvex.Bindings.Tests.Samples.Gadget [SetValue] 找不到变量 : Fixed", Error("g.Fixed = 1"));
        // A method read without being called is a script object that can be passed on.
        Assert.True(Run("return g.Add").IsScriptObject);
        // From here on, members the wrapper does not offer for reading give null instead of an
        // error: an event, an obsolete method, two marked members, an open generic extension and a
        // property with a private getter.
        Assert.True(Run("return g.Changed").IsNull);
        Assert.True(Run("return g.Old").IsNull);
        Assert.True(Run("return g.Hidden").IsNull);
        Assert.True(Run("return g.HiddenField").IsNull);
        Assert.True(Run("return g.Find").IsNull);
        Assert.True(Run("return g.Secret").IsNull);
        // An out argument is passed as a map, and the result is stored under "value": 11 / 2 gives
        // 5.
        Assert.Equal(5.0, Run("var m = { value = null }; g.TryHalf(11, m); return m.value").Value);
        Assert.Equal("x--3|3", Run("var a = { value = \"x-\" }; var b = { value = -3 }; g.Swap(a, b); return a.value + \"|\" + b.value").ToString());
    }

    [Fact]
    public void ListedExtensionsAreInstanceMembersAndOthersAreNot()
    {
        // 5 * 3 + 2 is 17; without an argument extra is 0, giving 15.
        Assert.Equal(17.0, Run("return g.Tripled(2)").Value);
        Assert.Equal(15.0, Run("return g.Tripled()").Value);
        Assert.Equal("countable 5", Run("return g.Counted()").ToString());
        Assert.Equal("renamed", Run("return g.Renamed(\"renamed\").Label").ToString());
        Assert.True(Run("return g.Shout").IsNull);
        // Stays loaded for the rest of the process. It serves GadgetChild below, which has no
        // registered wrapper and so goes through reflection.
        OrvexTypeManager.LoadExtension(typeof(UnlistedExtensions));
        var reflected = new Script();
        reflected.SetGlobal("c", ScriptValue.CreateValue(new GadgetChild()));
        Assert.Equal("GADGET", reflected.LoadString("main", "return c.Shout()", null).ToString());
    }

    [Fact]
    public void AnotherTypeServedByAWrapperSeesOnlyTheWrappersMembers()
    {
        // The wrapper calls Who on Gadget, and virtual dispatch still runs the child's override.
        Assert.Equal("child", Run("return child.Who()").ToString());
        Assert.True(Run("return child.OwnOnly").IsNull);
        Assert.True(Run("return child.Extra").IsNull);
        // The text names Gadget, the wrapped type, and not the type of the object.
        Assert.Equal("Orvex.Bindings.Tests.Samples.Gadget [SetValue] 找不到变量 : Extra", Error("child.Extra = 1"));
    }

    [Fact]
    public void DispatchersRefuseUnknownOverloadNumbers()
    {
        // The overload entry leads to the dispatcher, which is then called by number.
        // PlaySkeletalEffect has numbers 0 to 2, so 3 is the first unknown one.
        var set = (UserdataMethodFastReflect)Wrappers.Of(typeof(Samples.CSFacade)).GetMethod("PlaySkeletalEffect")!;
        var dispatcher = ((FunctionDataFastMethod)set.StaticMethods[0]).FastMethod;
        var error = Assert.Throws<ExecutionException>(() => dispatcher.Call(null, 3, []));
        Assert.Equal("Orvex.Bindings.Tests.Samples.CSFacade 找不到合适的函数 : PlaySkeletalEffect    type : 3", error.Message);
        var constructor = ((FunctionDataFastMethod)Wrappers.Of(typeof(Gadget)).GetConstructor().Methods[0]).FastMethod;
        Assert.Equal("Orvex.Bindings.Tests.Samples.Gadget 找不到合适的函数 : Constructor    type : -1",
            Assert.Throws<ExecutionException>(() => constructor.Call(null, -1, [])).Message);
    }

    /// <summary>
    /// Compares references, not contents: two requests for the wrapper must give the very same
    /// method and constructor sets.
    /// </summary>
    [Fact]
    public void OverloadSetsAreBuiltOnceForTheProcess()
    {
        var first = Wrappers.Of(typeof(Gadget));
        var second = Wrappers.Of(typeof(Gadget));
        Assert.Same(first.GetMethod("Add"), second.GetMethod("Add"));
        Assert.Same(first.GetConstructor(), second.GetConstructor());
    }

    [Fact]
    public void InstanceMembersNeedATargetOfTheWrappedType()
    {
        var wrapper = Wrappers.Of(typeof(Gadget));
        // A missing target and a target of the wrong type fail differently: null gives
        // NullReferenceException, a string InvalidCastException.
        Assert.Throws<NullReferenceException>(() => wrapper.TryGetValue(null, "Count", out _));
        Assert.Throws<InvalidCastException>(() => wrapper.TryGetValue("text", "Count", out _));
        // The value is checked by type as well: an object is no string, and null cannot become the
        // int Count.
        Assert.Throws<InvalidCastException>(() => wrapper.SetValue(new Gadget(), "Label", new ScriptValue(new object())));
        Assert.Throws<NullReferenceException>(() => wrapper.SetValue(new Gadget(), "Count", ScriptValue.Null));
    }
}
