/*
 * Runs short scripts through the bridge, covering a method call, a member read, a result returned
 * through a map and a static call.
 */
namespace Orvex.Tests.Bridge;

public class SmokeTests
{
    [Theory]
    [InlineData("var c = Counter(5)\nreturn c.Add(2, 3)", "5")]
    [InlineData("var c = Counter(5)\nreturn c.Count", "5")]
    [InlineData("var m = { value = 0 }\nvar c = Counter()\nc.TryHalf(8, m)\nreturn m.value", "4")]
    [InlineData("return Math.Max(1.5, 2.5)", "2.5")]
    public void Runs(string source, string expected) => Assert.Equal(expected, Bridge.Text(source));
}
