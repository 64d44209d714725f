/*
 * Exercises a Script engine from the host side, from the globals it is born with to its shutdown.
 * Each test builds its own Script, sets globals or pushes records on it, then reads the result
 * back through the same engine. The global table is also tested alone, because its slot indexes
 * and growth are visible to callers. OrvexUtil.Parameters is static, so a test that passes
 * arguments through it fills the slots it needs just before the call and gives their count.
 */
using Orvex;
using Orvex.Function;
using Orvex.Runtime;
using Orvex.Userdata;

namespace Orvex.Tests.Runtime;

public class ScriptEngineTests
{
    [Fact]
    public void NewEngineHasItsNineTypesAndFixedGlobals()
    {
        var script = new Script();
        // Enumeration follows registration order, so the first twelve keys are the nine types
        // followed by the three fixed globals.
        var names = script.Global.Select(e => e.Key).Take(12).ToArray();
        Assert.Equal(new[] { "Object", "Bool", "Number", "String", "Function", "Array", "Map", "StringBuilder", "HashSet", "_G", "_SCRIPT", "_VERSION" }, names);

        Assert.IsType<ScriptTypeObject>(script.TypeObject);
        // Object is the root of the type chain and therefore the one type here without a parent.
        Assert.Null(script.TypeObject.Prototype);
        Assert.IsType<ScriptTypePrimitive>(script.TypeBoolean);
        Assert.IsType<ScriptTypeBasicArray>(script.TypeArray);
        Assert.IsType<ScriptTypeBasicMap>(script.TypeMap);
        Assert.IsType<ScriptTypeBasicStringBuilder>(script.TypeStringBuilder);
        Assert.IsType<ScriptTypeBasicHashSet>(script.TypeHashSet);
        foreach (var type in new[] { script.TypeBoolean, script.TypeNumber, script.TypeString, script.TypeFunction, script.TypeArray, script.TypeMap, script.TypeStringBuilder, script.TypeHashSet })
        {
            Assert.Same(script.TypeObject, type.Prototype);
            // Each type is registered under its own TypeName, so the lookup must return the very
            // same instance, not an equal one.
            Assert.Same(type, script.GetGlobal(type.TypeName).scriptValue);
        }
        Assert.Same(script.TypeMap, script.TypeMapValue.scriptValue);

        Assert.Same(script.Global, script.GetGlobal("_G").scriptValue);
        var self = Assert.IsType<ScriptUserdataObject>(script.GetGlobal("_SCRIPT").scriptValue);
        // The global wraps the engine itself, which lets a script reach the Script that runs it.
        Assert.Same(script, self.Value);
        var version = Assert.IsType<ScriptUserdataType>(script.GetGlobal("_VERSION").scriptValue);
        Assert.Same(typeof(Orvex.Version), version.Type);
        Assert.Equal("2.7.0", Orvex.Version.version);
        Assert.Equal(Environment.CurrentManagedThreadId, script.MainThreadId);
    }

    [Fact]
    public void GlobalTable()
    {
        var global = new Script().Global;
        var fresh = new ScriptGlobal();
        // Asking for an index reserves a slot: "a" gets index 0 and from then on counts as
        // present, with the value Null.
        Assert.Equal(0, fresh.GetIndex("a"));
        Assert.Equal(128, fresh.Capacity);
        Assert.True(fresh.HasValue("a"));
        Assert.Equal(ScriptValue.Null, fresh.GetValue("a"));
        // A plain read reserves nothing, so "b" reads as Null and is still absent afterwards.
        Assert.Equal(ScriptValue.Null, fresh.GetValue("b"));
        Assert.False(fresh.HasValue("b"));
        // "a" plus g1 to g128 makes 129 entries, one more than the first capacity of 128, so the
        // table doubles to 256.
        for (var i = 1; i < 129; i++) fresh.SetValue("g" + i, new ScriptValue((double)i));
        Assert.Equal(256, fresh.Capacity);
        Assert.Equal(new ScriptValue(5.0), fresh.GetValueByIndex(fresh.GetIndex("g5")));
        var index = fresh.GetIndex("g7");
        fresh.SetValue("g7", ScriptValue.True);
        // Overwriting must keep the slot, since a caller may hold the index and read through it
        // later.
        Assert.Equal(index, fresh.GetIndex("g7"));
        Assert.Equal(ScriptValue.True, fresh.GetValueByIndex(index));

        using (var walk = global.GetEnumerator())
        {
            Assert.True(walk.MoveNext());
            Assert.True(walk.MoveNext());
            // Two steps were taken before the reset, so seeing "Object" next proves that the walk
            // restarts at the first entry.
            walk.Reset();
            Assert.True(walk.MoveNext());
            Assert.Equal("Object", walk.Current.Key);
        }

        Assert.Throws<InvalidOperationException>(() =>
        {
            // The Guid makes every name new, so each pass adds an entry to the table being walked
            // and the next step has to throw.
            foreach (var _ in global) global.SetValue("created" + Guid.NewGuid(), ScriptValue.Null);
        });
    }

    [Fact]
    public void GlobalsLibrariesAndCalls()
    {
        var script = new Script();
        script.SetGlobal("x", new ScriptValue(1.0));
        // The new name takes the value as it is now and is no alias: y stays 1 after x becomes 2.
        script.NewNameGlobal("x", "y");
        script.SetGlobal("x", new ScriptValue(2.0));
        Assert.Equal(new ScriptValue(1.0), script.GetGlobal("y"));
        // Copying from a name that does not exist still creates the target, holding Null.
        script.NewNameGlobal("absent", "z");
        Assert.True(script.HasGlobal("z"));
        Assert.Equal(ScriptValue.Null, script.GetGlobal("z"));

        // A null argument keeps its place as a script null, so later arguments do not shift.
        script.SetArgs(["a", null!, "c"]);
        Assert.Equal("[\"a\",null,\"c\"]", script.GetGlobal("_ARGS").ToString());

        var add = new Fn((self, args, length) => new ScriptValue(args[0].ToDouble() + args[1].ToDouble()));
        var library = script.AddLibrary("lib", [("add", add), ("twice", add)], 4);
        Assert.Same(library, script.GetGlobal("lib").scriptValue);
        // The number only signals the kind: the expression gives 6 if the stored member is a
        // ScriptHandleFunction and 0 otherwise.
        Assert.Equal(6, library.GetValue("add").Get<ScriptHandleFunction>() is { } f ? 6 : 0);
        Assert.Equal(new ScriptValue(5.0), library.GetValue("add").call(ScriptValue.Null, 2, 3L));

        script.SetGlobal("sum", script.CreateFunction(add));
        Assert.Equal(new ScriptValue(7.0), script.call("sum", 3.0, 4));
        // Both operands go into the shared buffer; the length 2 passed with it tells the function
        // how many slots belong to this call.
        OrvexUtil.Parameters[0] = new ScriptValue(1.0);
        OrvexUtil.Parameters[1] = new ScriptValue(1.0);
        Assert.Equal(new ScriptValue(2.0), script.Call("sum", OrvexUtil.Parameters, 2));
        // An unknown global reads as Null, so the failure is reported as a call on Null and does
        // not mention the name.
        Assert.Equal("类型[Null]不支持函数调用", Assert.Throws<ExecutionException>(() => script.call("missing")).Message);

        var function = script.CreateFunction(add).scriptValue;
        Assert.Equal("HandleFunction<" + typeof(Fn).FullName + ">", function.ToString());
        Assert.Equal("Handle函数不支持bind", Assert.Throws<ExecutionException>(() => ((ScriptFunction)function).SetBindObject(ScriptValue.Null)).Message);
        // Even a deep clone returns the function itself.
        Assert.Same(function, function.Clone(true));
        Assert.Equal("Object<Class<Function>>", function.ValueTypeName);
        Assert.Equal("类型[Object<Class<Function>>]不支持base函数调用",
            Assert.Throws<ExecutionException>(() => function.Call(ScriptValue.Null, OrvexUtil.VALUE_EMPTY, 0, script.TypeObject)).Message);
    }

    [Fact]
    public void SearchPathsAreListedOnce()
    {
        var script = new Script();
        script.PushSearchPath("scripts");
        script.PushSearchPath("lib");
        // A repeated path is neither added again nor moved to the end.
        script.PushSearchPath("scripts");
        Assert.Equal(new[] { "scripts", "lib" }, script.SearchPaths);
    }

    [Fact]
    public void StackRecords()
    {
        var script = new Script();
        script.PushStackInfo("a.orv", 7);
        Assert.Equal("a.orv:7", script.GetStackInfo().ToString());
        Assert.Equal("a.orv:7", script.GetStackInfos()[^1].ToString());
        script.PopStackInfo();
        // Popping removes the record from the list, yet GetStackInfo still reports the last one
        // pushed, so a position stays available after the call has ended.
        Assert.Equal("a.orv:7", script.GetStackInfo().ToString());
        Assert.Empty(script.GetStackInfos());
        Assert.Equal("x:-1", new StackInfo("x", -1).ToString());

        // The popped record no longer takes room, so exactly 128 records fit.
        for (var i = 0; i < 128; i++) script.PushStackInfo("deep", i);
        Assert.Throws<IndexOutOfRangeException>(() => script.PushStackInfo("deep", 128));
        // The refused push must leave the stack as it was: 128 records with deep:127 on top.
        var records = script.GetStackInfos();
        Assert.Equal(128, records.Length);
        Assert.Equal("deep:127", records[^1].ToString());
        Assert.Equal("deep:127", script.GetStackInfo().ToString());
    }

    [Fact]
    public void ErrorsCarryTheirTexts()
    {
        var script = new Script();
        var map = new ScriptMapObject(script);
        map.SetValue("a", new ScriptValue(1.0));
        var thrown = new ScriptException(map.ThisValue);
        // The message is the JSON text of the thrown value, while the value itself stays reachable
        // by reference.
        Assert.Equal("{\"a\":1}", thrown.Message);
        Assert.Same(map, thrown.value.scriptValue);

        var error = new ExecutionException("inner text", new InvalidOperationException());
        // Message follows the writable message field, so a position can be put in front of the
        // text without wrapping the exception and losing its inner one.
        error.message = "a.orv:1(Call)\n  " + error.message;
        Assert.Equal("a.orv:1(Call)\n  inner text", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Fact]
    public void ClearStackAndShutdown()
    {
        var script = new Script();
        // The buffer outlives a call, so a value left in a high slot stays referenced until
        // ClearStack sets the slots to Null.
        OrvexUtil.Parameters[127] = new ScriptValue("left over");
        script.ClearStack();
        Assert.All(OrvexUtil.Parameters, v => Assert.True(v.IsNull));

        script.Shutdown();
        Assert.True(script.IsShutdown);
        Assert.False(script.HasGlobal("Object"));
        Assert.Equal(0, script.Global.Capacity);
        Assert.Null(script.TypeObject);
        // A second shutdown finds the table and types already released and must pass without
        // throwing.
        script.Shutdown();
    }
}
