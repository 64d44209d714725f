/*
 * Checks how a Script turns input into units. CompileBuffer has to tell compiled bytes from source
 * text, and an #import has to be found through search paths pushed on the engine or given in a
 * CompileOption. Each test makes its own engines, so a path pushed on one can't help another find
 * a file.
 */
using System.Text;
using Orvex.Compile;

namespace Orvex.Tests.Compiler;

public class ScriptCompileTests
{
    [Fact]
    public void BuffersAreSniffedForTheCompiledMarker()
    {
        var script = new Script();
        var compiled = Serializer.SerializeBytes("unit", "x = 1", null, null);
        // The unit keeps the name stored in the compiled bytes, not the one passed in, which shows
        // that the marker was recognized. For source text the passed name is used.
        Assert.Equal("unit", Assert.Single(script.CompileBuffer("ignored", compiled, 0, compiled.Length, null)).Breviary);
        var source = Encoding.UTF8.GetBytes("y = 2");
        Assert.Equal("src", Assert.Single(script.CompileBuffer("src", source, 0, source.Length, null)).Breviary);
        Assert.Empty(script.CompileBuffer("none", source, 0, 0, null));
        Assert.Empty(script.CompileString("none", "", null));
        // Six bytes are too short for the marker: they are source text, and a NUL is no Orvex character.
        var shortBuffer = new byte[] { 0x00, 0xFF, 0xFF, 0xFF, 0x7F, 0x00 };
        Assert.Throws<LexerException>(() => script.CompileBuffer("short", shortBuffer, 0, shortBuffer.Length, null));
    }

    [Fact]
    public void ImportsResolveThroughTheSearchPaths()
    {
        var directory = Directory.CreateTempSubdirectory("orvex-search-");
        try
        {
            File.WriteAllText(Path.Combine(directory.FullName, "common.im.orv"), "function shared() { }");
            var script = new Script();
            script.PushSearchPath(directory.FullName);
            // Pushing the same directory again must not add a second entry.
            script.PushSearchPath(directory.FullName);
            Assert.Single(script.SearchPaths);
            var units = script.CompileString("main", "#import \"common.im.orv\"\nshared()", null);
            // The imported unit comes first, so that shared is defined before main calls it.
            Assert.Equal(["common.im.orv", "main"], units.Select(u => u.Breviary));
            Assert.Equal(Path.Combine(directory.FullName, "common.im.orv"), script.SearchFile("common.im.orv", null));
            Assert.Null(new Script().SearchFile("common.im.orv", null));
            var option = new CompileOption { searchPaths = [directory.FullName] };
            Assert.NotNull(new Script().SearchFile("common.im.orv", option));
        }
        finally
        {
            directory.Delete(true);
        }
    }
}
