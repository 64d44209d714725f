namespace Orvex.Tests.Compiler;

/// <summary>What the emitted code does when it runs: the control-flow forms whose compiled shape mends a fault.</summary>
public class CompiledBehaviourTests
{
    private static string Run(string source) => new Script().LoadString("t", source, null).ToString();

    [Theory]
    // A continue that leaves a try body closes its region: a hundred of them fit in a 16-entry try stack.
    [InlineData("var n = 0\nwhile (n < 100) { try { n = n + 1\ncontinue } catch (e) { } }\nreturn n", "100")]
    // A break out of two try bodies closes both, so a later error goes to the try that is really open.
    [InlineData("var r = 'none'\nwhile (true) { try { try { break } catch (a) { r = 'stale inner' } } catch (b) { r = 'stale outer' } }\ntry { throw 'x' } catch (e) { r = 'right ' + e }\nreturn r", "right x")]
    // A continue inside a switch drops the switch's two stack values: a thousand iterations do not overflow.
    [InlineData("var n = 0\nwhile (n < 1000) { n = n + 1\nswitch (n) { default: continue } }\nreturn n", "1000")]
    // A declared local starts null even when an earlier call left a value in the same pooled slot.
    [InlineData("function a() { var x = 5\nreturn x }\nfunction b() { var y\nreturn y }\na()\nreturn b()", "null")]
    // A catch block inside a switch gets the switch's value and matched flag back, so the labels after it still work.
    [InlineData("var r = 0\nswitch (1) { case 1: try { throw 'x' } catch (e) { r = 1 }\n case 2: r = r + 1 }\nreturn r", "2")]
    [InlineData("var r = ''\nswitch (3) { case 1: r = 'one'\n default: try { throw 'x' } catch (e) { r = 'caught' }\n case 2: r = r + ' two'\n break\n case 3: r = r + ' three' }\nreturn r", "caught three")]
    [InlineData("var r = ''\nswitch ('a') { case 'a': switch (2) { case 2: try { throw 'x' } catch (e) { r = 'in' }\n break }\n r = r + ' out'\n case 'b': r = r + ' b' }\nreturn r", "in out b")]
    public void ControlFlow(string source, string result) => Assert.Equal(result, Run(source));

    [Theory]
    // Names are resolved by their text wherever they come from: a definition named by a string, a
    // catch variable, loop variables, several returned values, "this", and a shadowing inner block.
    [InlineData("function outer() { function \"inner\"() { return 7 }\nreturn inner() }\nreturn outer()", "7")]
    [InlineData("function f() { try { throw 'e' } catch (err) { return err + '!' } }\nreturn f()", "e!")]
    [InlineData("function f() { var s = 0\nfor (i = 1, 3) { s = s + i }\nforeach (p in pairs([10, 20])) { s = s + p.value }\nreturn s }\nreturn f()", "36")]
    [InlineData("function f() { var { a, b } = { a = 1, b = 2 }\nreturn a * 10 + b }\nreturn f()", "12")]
    [InlineData("function f() { var x = 1\n{ var x = 2\nx = x + 1 }\nreturn x }\nreturn f()", "1")]
    [InlineData("class K { get me { return this.v } }\nvar k = K()\nk.v = 'self'\nreturn k.me", "self")]
    public void Names(string source, string result) => Assert.Equal(result, Run(source));
}
