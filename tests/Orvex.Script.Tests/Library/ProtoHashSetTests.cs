/*
 * Checks script hash sets: changes, set algebra, iteration and search, each as a short program
 * whose result is compared as text. Methods such as unionWith change and return the receiver and
 * take an array or another set as operand. As with arrays, searches need exactly true and
 * iteration stops on exactly false.
 */
namespace Orvex.Tests.Library;

public class ProtoHashSetTests
{
    /// <summary>
    /// Members are told apart by kind, so 1, 1L and '1' make three. Remove reports whether the
    /// value was present, and removeWhere returns how many it dropped. A set passed to itself is
    /// the delicate case, because the operand changes along with the receiver: exceptWith and
    /// symmetricExceptWith must end empty, unionWith and intersectWith unchanged. ForEach returns
    /// the element it stopped at, or null after a full pass, where an array gives -1. ConvertAll
    /// merges equal results, so three 'same' values become one.
    /// </summary>
    [Theory]
    [InlineData("HashSet().add(1, 1, 2).length()", "2")]
    [InlineData("HashSet().add(1, 1L, '1').length()", "3")]
    [InlineData("var s = HashSet(1)\nreturn String.format('{} {} {}', s.remove(1), s.remove(1), s.length())", "true false 0")]
    [InlineData("var s = HashSet(1, 2, 3, 4)\nvar n = s.removeWhere((x) => { return x % 2 == 0 })\nreturn String.format('{} {}', n, s)", "2 [1,3]")]
    [InlineData("var s = HashSet(1, 2)\nvar n = s.removeWhere((x) => { return 1 })\nreturn String.format('{} {}', n, s)", "0 [1,2]")]
    [InlineData("String.format('{} {}', HashSet(1).contains(1), HashSet(1).contains(2))", "true false")]
    [InlineData("var s = HashSet(1)\nreturn s.clear() === s && s.length() == 0", "true")]
    // set algebra against arrays and sets
    [InlineData("HashSet(1).unionWith([2, 2, 3, 1])", "[1,2,3]")]
    [InlineData("HashSet(1, 2, 3).exceptWith([2, 9])", "[1,3]")]
    [InlineData("HashSet(1, 2, 3).intersectWith(HashSet(3, 1, 7))", "[1,3]")]
    [InlineData("HashSet(1, 2).symmetricExceptWith([2, 3])", "[1,3]")]
    [InlineData("String.format('{} {}', HashSet(1).isProperSubsetOf([1, 2]), HashSet(1, 2).isProperSubsetOf([1, 2]))", "true false")]
    [InlineData("var s = HashSet(1, 2)\nreturn s.isProperSubsetOf(s)", "false")]
    [InlineData("String.format('{} {}', HashSet(1, 2).isProperSupersetOf([1]), HashSet(1).isProperSupersetOf([1]))", "true false")]
    [InlineData("String.format('{} {}', HashSet().isSubsetOf([]), HashSet(1).isSubsetOf([2]))", "true false")]
    [InlineData("String.format('{} {}', HashSet(1).isSupersetOf([]), HashSet(1).isSupersetOf([1, 2]))", "true false")]
    [InlineData("String.format('{} {}', HashSet(1, 2).overlaps([2, 5]), HashSet(1).overlaps([]))", "true false")]
    [InlineData("String.format('{} {}', HashSet(1, 2).setEquals([1, 1, 2]), HashSet(1, 2).setEquals([1]))", "true false")]
    // the set against itself
    [InlineData("var s = HashSet(1, 2)\nreturn s.exceptWith(s)", "[]")]
    [InlineData("var s = HashSet(1, 2)\nreturn s.symmetricExceptWith(s)", "[]")]
    [InlineData("var s = HashSet(1, 2)\nreturn s.unionWith(s).intersectWith(s)", "[1,2]")]
    [InlineData("var s = HashSet(1)\nreturn s.trimExcess() === s", "true")]
    // iteration and search
    [InlineData("HashSet(1, 2, 3).forEach((x) => { return x != 2 })", "2")]
    [InlineData("var n = 0\nvar r = HashSet(1, 2, 3).forEach((x) => { n += x })\nreturn String.format('{} {}', r, n)", "null 6")]
    [InlineData("HashSet(1, 2, 3).find((x) => { return x > 1 })", "2")]
    [InlineData("HashSet(1, 2, 3).find((x) => { return 1 })", "null")]
    [InlineData("HashSet(1, 2, 3).convertAll((x) => { return x * 2 })", "[2,4,6]")]
    [InlineData("HashSet(1, 2, 3).convertAll((x) => { return 'same' })", "[\"same\"]")]
    [InlineData("HashSet(1).toArray('int')", "null")]
    [InlineData("HashSet('a').toArray(importType('System.String'))[0]", "a")]
    public void Functions(string body, string text) => Assert.Equal(text, LibraryRun.Text(body));

    /// <summary>
    /// Maps, null and numbers are refused as operands. In the last case the array call on the left
    /// succeeds and the error comes from the right, where the HashSet type itself is the receiver
    /// instead of a set.
    /// </summary>
    [Theory]
    [InlineData("HashSet(1).unionWith({ a = 1 })", "HashSet 参数必须是Array或HashSet")]
    [InlineData("HashSet(1).unionWith(null)", "HashSet 参数必须是Array或HashSet")]
    [InlineData("HashSet(1).isSubsetOf(5)", "HashSet 参数必须是Array或HashSet")]
    [InlineData("HashSet(1).forEach(7)", "类型[Number]不支持函数调用")]
    [InlineData("[1].contains.call([1], 1) + HashSet.length()", "]不是HashSet")]
    public void Errors(string expression, string message) =>
        Assert.Contains(message, LibraryRun.Error(expression).Message);
}
