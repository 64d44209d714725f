/*
 * Checks which types scripts reach through generated wrappers, which through reflection, and which
 * members are kept from them. Every test starts with BoundScript.Create, which registers the
 * wrappers on a fresh engine but sets up neither the main thread nor the delegate factory, so
 * scripts here must not pass functions as callbacks. Whether a type has a wrapper is asked of the
 * static OrvexTypeManager, not of the engine.
 */
using Orvex.Config;

namespace Orvex.Client.Tests.Bindings;

public sealed class ScriptClassManagerTests
{
    /// <summary>
    /// Has no wrapper of its own although it derives from PatchConfig. OwnMember exists only here,
    /// so a script finds it only if the object's runtime type is looked at.
    /// </summary>
    private sealed class DerivedPatchConfig : PatchConfig
    {
        public DerivedPatchConfig() : base("derived") { }

        public string OwnMember() => "own";
    }

    [Fact]
    public void EveryGeneratedWrapperServesItsTypeAfterInitialize()
    {
        BoundScript.Create();
        // Each wrapper names the type it serves in its constructor set.
        var wrappers = typeof(ScriptClassManager).Assembly.GetTypes()
            .Where(t => t.Name.StartsWith("OrvexClass_", StringComparison.Ordinal) && typeof(IOrvexFastReflectClass).IsAssignableFrom(t))
            .Select(t => (IOrvexFastReflectClass)Activator.CreateInstance(t)!)
            .ToList();
        // Guards the loop below, which would pass without checking anything if the name filter
        // matched no types.
        Assert.True(wrappers.Count >= 40);
        foreach (var wrapper in wrappers)
            Assert.True(OrvexTypeManager.IsFastReflectClass(wrapper.GetConstructor().Type), wrapper.GetType().Name);
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(MapWay)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(Platform.Transform)));
        // The lookup goes by the exact type: deriving from a served class is not enough.
        Assert.False(OrvexTypeManager.IsFastReflectClass(typeof(DerivedPatchConfig)));
    }

    [Fact]
    public void ScriptsReachListedTypesThroughTheirWrappers()
    {
        var script = BoundScript.Create();
        Assert.Equal("", script.LoadString("main", "return importType(\"System.Globalization.CultureInfo\").InvariantCulture.Name", null).ToString());
        Assert.Equal(ScriptValue.True, script.LoadString("main", "return importType(\"System.Threading.Thread\").CurrentThread.ManagedThreadId > 0", null));
        // A range from 3 to 3 leaves one possible result, which makes the random call predictable.
        Assert.Equal(ScriptValue.True, script.LoadString("main", "return importType(\"RandomUtil\").RangeRandomInt(3, 3) == 3", null));
        // An unlisted subclass is served by reflection with all its members.
        script.SetGlobal("derived", ScriptValue.CreateValue(new DerivedPatchConfig()));
        Assert.Equal("own", script.LoadString("main", "return derived.OwnMember()", null).ToString());
    }

    [Fact]
    public void StaticClassesCannotBeConstructedFromScripts()
    {
        var script = BoundScript.Create();
        var error = Assert.ThrowsAny<ExecutionException>(() => script.LoadString("main", "return importType(\"TimeUtil\")()", null));
        // The message says that class [TimeUtil] finds no suitable function [Constructor]: calling
        // an imported static class is treated as a constructor call with no match.
        Assert.Contains("类[TimeUtil] 找不到合适的函数 [Constructor]", error.Message);
    }

    [Fact]
    public void MapBombKeepsItsMarkedMembersFromScripts()
    {
        var script = BoundScript.Create();
        script.SetGlobal("bomb", ScriptValue.CreateValue(new MapBomb(0, 3, 0, 3, new MapWay(0, 3, 0, 3))));
        // A withheld member reads as null instead of raising an error, both for a property and for
        // a getter asked for by its method name.
        Assert.True(script.LoadString("main", "return bomb.Width", null).IsNull);
        Assert.True(script.LoadString("main", "return bomb.get_Height", null).IsNull);
    }

    [Fact]
    public void InitializingTwiceChangesNothing()
    {
        var script = BoundScript.Create();
        ScriptClassManager.Initialize(script);
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(TimeUtil)));
        Assert.Equal(ScriptValue.True, script.LoadString("main", "return importType(\"RandomUtil\").RangeRandomInt(3, 3) == 3", null));
    }
}
