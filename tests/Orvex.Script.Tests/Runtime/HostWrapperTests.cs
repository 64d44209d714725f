/*
 * Checks the script-side wrappers around host enums, objects and arrays by calling them directly,
 * without running a script. Enum types answer names and convert values, object wrappers take
 * equality from what they wrap, and array wrappers convert the index they are given.
 */
using Orvex;
using Orvex.Userdata;

namespace Orvex.Tests.Runtime;

public class HostWrapperTests
{
    [Fact]
    public void EnumTypeValues()
    {
        var days = ScriptValue.CreateValue(typeof(DayOfWeek)).scriptValue;
        Assert.Equal("DayOfWeek", days.ToString());
        Assert.Equal(typeof(Type), days.ValueType);
        Assert.Equal(typeof(DayOfWeek), days.Type);
        Assert.Equal(DayOfWeek.Friday, days.GetValue("Friday").objectValue);
        Assert.Equal("枚举[System.DayOfWeek]不存在[Someday",
            Assert.Throws<ExecutionException>(() => days.GetValue("Someday")).Message);
        Assert.Equal(DayOfWeek.Monday, days.Call(ScriptValue.Null, [new ScriptValue("Monday")], 1).objectValue);
        // A second argument of `true` makes the name lookup ignore case; the next line shows the
        // same lower-case name failing without it.
        Assert.Equal(DayOfWeek.Monday, days.Call(ScriptValue.Null, [new ScriptValue("monday"), ScriptValue.True], 2).objectValue);
        Assert.ThrowsAny<ArgumentException>(() => days.Call(ScriptValue.Null, [new ScriptValue("monday")], 1));
        Assert.Equal(DayOfWeek.Tuesday, days.Call(ScriptValue.Null, [new ScriptValue(2.0)], 1).objectValue);
    }

    /// <summary>
    /// Two wrappers around separate but equal Uri objects must be equal and share a hash code, or
    /// they would act as different keys.
    /// </summary>
    [Fact]
    public void WrappersCompareByTheHostObjects()
    {
        var a = ScriptValue.CreateValue(new Uri("http://x/"));
        var b = ScriptValue.CreateValue(new Uri("http://x/"));
        Assert.NotSame(a.scriptValue, b.scriptValue);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("http://x/", a.ToString());
        Assert.Equal(typeof(Uri), a.scriptValue.ValueType);
        Assert.Equal("ScriptUserdataObject", a.ValueTypeName);
    }

    [Fact]
    public void HostListsReadByIndex()
    {
        var list = ScriptValue.CreateValue(new[] { 10, 20, 30 });
        Assert.IsType<ScriptUserdataArray>(list.scriptValue);
        // The index is cut toward zero, so 1.7 reads position 1, and the int 20 stored there comes
        // back as a script number.
        Assert.Equal(new ScriptValue(20.0), list.GetValue(1.7));
        Assert.Equal(new ScriptValue(30.0), list.GetValue(2L));
        Assert.ThrowsAny<IndexOutOfRangeException>(() => list.GetValue(-1.0));
    }
}
