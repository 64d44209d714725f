/*
 * Checks the methods that every script value shares: toString, getHashCode, instanceOf,
 * referenceEquals and addGetProperty. Most cases are scripts run through LibraryRun and compared
 * as text. Two tests put host objects and host types into an engine as globals first, because
 * their identity and inheritance come from the host side. The small types at the end form the host
 * hierarchy for them.
 */
using Orvex.Runtime;

namespace Orvex.Tests.Library;

public class ProtoObjectTests
{
    /// <summary>
    /// B inherits from A, and U is unrelated to both.
    /// </summary>
    private const string Classes = "class A { }\nclass B : A { }\nclass U { }\n";

    /// <summary>
    /// InstanceOf follows inheritance upwards only and treats a class like its own instance, so B
    /// is an A but A is not a B. A null receiver counts as an Object and nothing narrower.
    /// ReferenceEquals is false for numbers and booleans even when they are equal, and two strings
    /// built separately differ although their text matches. A getter added to A is found through an
    /// instance of B, runs with the instance as this, and a key of 7 is stored under the text 7.
    /// </summary>
    [Theory]
    // toString and getHashCode reach every value
    [InlineData("(3).toString() + (0.1 + 0.2).toString() + true.toString() + 'x'.toString()", "30.3truex")]
    [InlineData("[1, 'a'].toString()", "[1,\"a\"]")]
    [InlineData("(2.5).getHashCode() == (5 / 2).getHashCode()", "true")]
    [InlineData("'abc'.getHashCode() == ('ab' + 'c').getHashCode()", "true")]
    // instanceOf over the built-in types
    [InlineData("String.format('{} {} {}', (5).instanceOf(Number), (5).instanceOf(Object), (5L).instanceOf(Number))", "true true true")]
    [InlineData("String.format('{} {}', 'a'.instanceOf(Number), 'a'.instanceOf(String))", "false true")]
    [InlineData("String.format('{} {}', true.instanceOf(Bool), false.instanceOf(Number))", "true false")]
    [InlineData("String.format('{} {} {}', [].instanceOf(Array), [].instanceOf(Object), [].instanceOf(Map))", "true true false")]
    [InlineData("String.format('{} {}', {}.instanceOf(Map), HashSet().instanceOf(HashSet))", "true true")]
    [InlineData("String.format('{} {}', StringBuilder().instanceOf(StringBuilder), (function() { }).instanceOf(Function))", "true true")]
    [InlineData("'x'.instanceOf(5)", "false")]
    // ... over classes: instances and the classes themselves
    [InlineData(Classes + "var b = new B()\nreturn String.format('{} {} {} {}', b.instanceOf(B), b.instanceOf(A), b.instanceOf(Object), b.instanceOf(U))", "true true true false")]
    [InlineData(Classes + "return String.format('{} {} {} {}', B.instanceOf(B), B.instanceOf(A), B.instanceOf(Object), A.instanceOf(B))", "true true true false")]
    // ... with a null receiver, reached through "call"
    [InlineData("String.format('{} {}', Object.instanceOf.call(null, Object), Object.instanceOf.call(null, String))", "true false")]
    // referenceEquals ignores the receiver
    [InlineData("Object.referenceEquals(null, null)", "true")]
    [InlineData("String.format('{} {}', Object.referenceEquals(1, 1), Object.referenceEquals(true, true))", "false false")]
    [InlineData("var a = []\nreturn String.format('{} {}', Object.referenceEquals(a, a), Object.referenceEquals([], []))", "true false")]
    [InlineData("var s = 'ab' + 'c'\nreturn String.format('{} {}', Object.referenceEquals(s, s), Object.referenceEquals(s, 'a' + 'bc'))", "true false")]
    // addGetProperty
    [InlineData(Classes + "Object.addGetProperty(A, 'v', function() { return 42 })\nreturn new B().v", "42")]
    [InlineData(Classes + "Object.addGetProperty(A, 7, function() { return this.instanceOf(A) })\nreturn new A()[\"7\"]", "true")]
    public void Functions(string body, string text) => Assert.Equal(text, LibraryRun.Text(body));

    [Fact]
    public void HostObjectsAreInstancesOfTheirHostTypesAndBases()
    {
        var script = LibraryRun.Engine();
        // The globals must be set before the script runs, since it looks them up by name.
        script.SetGlobal("d", ScriptValue.CreateValue(new Derived()));
        script.SetGlobal("C", OrvexTypeManager.GetUserdataType(typeof(Base)));
        script.SetGlobal("D", OrvexTypeManager.GetUserdataType(typeof(Derived)));
        script.SetGlobal("E", OrvexTypeManager.GetUserdataType(typeof(Further)));
        script.SetGlobal("I", OrvexTypeManager.GetUserdataType(typeof(IMarker)));
        // Through "call": the wrapper's own members belong to the bridge.
        var text = script.LoadString("""
            var f = Object.instanceOf
            return String.format('{} {} {} {}', f.call(d, D), f.call(d, C), f.call(d, I), f.call(d, E))
            """, null);
        // Derived matches itself, its base and the interface that the base implements. Further
        // inherits from Derived, so an instance of Derived is not one.
        Assert.Equal("true true true false", text.ToString());
        // A host object may be tested against host types, but the script type Array makes the call
        // fail instead of returning false.
        var error = Assert.ThrowsAny<ExecutionException>(() => script.LoadString("return Object.instanceOf.call(d, Array)", null));
        Assert.Contains("instanceOf", error.Message);
    }

    [Fact]
    public void WrappersOfOneHostObjectAreReferenceEqual()
    {
        var script = LibraryRun.Engine();
        // One object is wrapped by two separate CreateValue calls, so equality must look at the
        // host object and not at the wrapper.
        var host = new Derived();
        script.SetGlobal("x", ScriptValue.CreateValue(host));
        script.SetGlobal("y", ScriptValue.CreateValue(host));
        Assert.True(script.LoadString("return Object.referenceEquals(x, y)", null).IsTrue);
    }

    /// <summary>
    /// The first error comes from the receiver check on 5. In the second, storing 3 as a getter is
    /// accepted and the failure appears when v is read.
    /// </summary>
    [Theory]
    [InlineData("Object.addGetProperty(5, 'v', null)", "]不是Class")]
    [InlineData("class A { }\nObject.addGetProperty(A, 'v', 3)\nreturn new A().v", "的属性[v]没有get函数")]
    public void Errors(string body, string message) => Assert.Contains(message, LibraryRun.Error(body).Message);

    public interface IMarker;

    public class Base : IMarker;

    public class Derived : Base;

    public class Further : Derived;
}
