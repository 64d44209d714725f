/*
 * Checks call, bind and bindObject on script functions by showing which this and arguments arrive.
 */
namespace Orvex.Tests.Library;

public class ProtoFunctionTests
{
    /// <summary>
    /// Prints the receiver and both parameters, so a missing argument shows as null and a third one
    /// disappears.
    /// </summary>
    private const string Show = "function show(a, b) { return String.format('{}|{}|{}', this, a, b) }\n";

    /// <summary>
    /// Call takes the receiver first. A bound receiver wins over the one given to call, and binding
    /// again replaces it, while the function that was bound keeps a null bindObject.
    /// </summary>
    [Theory]
    [InlineData(Show + "return show.call('o')", "o|null|null")]
    [InlineData(Show + "return show.call('o', 1, 2)", "o|1|2")]
    [InlineData(Show + "return show.call(null, 1, 2, 3)", "null|1|2")]
    [InlineData("function f() { } \nreturn f.bindObject()", "null")]
    [InlineData(Show + "var o = [1]\nvar g = show.bind(o)\nreturn String.format('{} {} {}', g.bindObject() === o, show.bindObject(), g(5))", "true null [1]|5|null")]
    [InlineData(Show + "var g = show.bind('x')\nreturn g.call('ignored', 7)", "x|7|null")]
    [InlineData(Show + "return show.bind('x').bind('y')(1)", "y|1|null")]
    [InlineData("String.format.call(null, '{}+{}', 1, 2)", "1+2")]
    public void Functions(string body, string text) => Assert.Equal(text, LibraryRun.Text(body));

    /// <summary>
    /// Call without arguments fails because the receiver is read from index 0. Errors thrown inside
    /// the function pass through call.
    /// </summary>
    [Theory]
    [InlineData("String.format.bind(1)", "Handle函数不支持bind")]
    [InlineData("function f() { }\nreturn f.call()", "参数个数少于要获取的索引 index:0 length:0")]
    [InlineData("Function.bindObject.call(5)", "]不是Function")]
    [InlineData("Function.call.call(5, null)", "不支持函数调用")]
    [InlineData("function f() { throw 'inner' }\nreturn f.call(null)", "inner")]
    public void Errors(string body, string message) => Assert.Contains(message, LibraryRun.Error(body).Message);
}
