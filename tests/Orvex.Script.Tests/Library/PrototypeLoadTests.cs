/*
 * Pins the names and the order of the functions that the built-in script types carry, read from
 * the globals of a new Script. One test walks a table of type names and compares the members each
 * type enumerates. The other checks how two names for the same operation, `length` and `count`,
 * are backed.
 */
using Orvex.Runtime;

namespace Orvex.Tests.Library;

public class PrototypeLoadTests
{
    /// <summary>
    /// Names stand in enumeration order, separated by single spaces, because the test joins the
    /// member keys the same way and compares one string. Adding, dropping or moving a function
    /// therefore means editing its row.
    /// </summary>
    public static TheoryData<string, string> Members => new()
    {
        { "Object", "toString getHashCode instanceOf referenceEquals addGetProperty" },
        { "Bool", "" },
        { "Number", "" },
        { "Function", "bind bindObject call" },
        {
            "String",
            "format csFormat isNullOrEmpty join fromCharCode toCharCode isInterned intern length count at charCodeAt " +
            "insert remove toLower toUpper toOneLower toOneUpper trim trimStart trimEnd replace indexOf lastIndexOf " +
            "indexOfChar lastIndexOfChar startsWith endsWith contains padLeft padRight compareTo sub split"
        },
        {
            "Array",
            "length count insert add push addUnique remove removeAt clear contains sort indexOf lastIndexOf find " +
            "findIndex findLast findLastIndex findAll findAllIndex findAllLast findAllLastIndex forEach forEachLast " +
            "convertAll map reverse first last popFirst safePopFirst popLast safePopLast join toArray trim + -"
        },
        { "Map", "length count clear remove containsKey containsValue keys values forEach forEachValue find findKey findValue + -" },
        {
            "HashSet",
            "add remove removeWhere contains clear length unionWith exceptWith intersectWith isProperSubsetOf " +
            "isProperSupersetOf isSubsetOf isSupersetOf overlaps setEquals symmetricExceptWith trimExcess forEach find " +
            "toArray convertAll"
        },
        { "StringBuilder", "length setLength clear append appendFormat insert remove replace" },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void EachTypeHasItsFunctionsInTheFixedOrder(string typeName, string names)
    {
        var type = (ScriptType)new Script().GetGlobal(typeName).scriptValue;
        Assert.Equal(names, string.Join(' ', type.Select(member => member.Key)));
        // Assert.All also passes for a type without members, so the name comparison before it is
        // what notices a missing function.
        Assert.All(type, member => Assert.IsType<Orvex.Function.ScriptHandleFunction>(member.Value.scriptValue));
    }

    /// <summary>
    /// Both the function value and its handle must be distinct objects, yet the handles share one
    /// class: two registrations, one implementation.
    /// </summary>
    [Fact]
    public void SecondNamesAreSeparateFunctionsOfOneClass()
    {
        var array = new Script().TypeArray;
        var length = (Orvex.Function.ScriptHandleFunction)array.GetValue("length").scriptValue;
        var count = (Orvex.Function.ScriptHandleFunction)array.GetValue("count").scriptValue;
        Assert.NotSame(length, count);
        Assert.NotSame(length.Handle, count.Handle);
        Assert.Equal(length.Handle.GetType(), count.Handle.GetType());
    }
}
