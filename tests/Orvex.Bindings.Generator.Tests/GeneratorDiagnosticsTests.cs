/*
 * Runs the bindings generator inside the test process and checks its diagnostics, the files it
 * adds and whether the result compiles. Each test passes C# sources and named list texts to Run,
 * which builds a compilation, feeds the lists to the generator as additional files and returns
 * three things: the generator's diagnostics, the compiler's errors and the sorted names of the
 * generated files. Nothing is written to disk; only the referenced assemblies are read from there.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;
using Orvex.Bindings.Generator;

namespace Orvex.Bindings.Tests;

/// <summary>The generator run in memory on small compilations: what it reports for bad lists, and that its output compiles.</summary>
public sealed class GeneratorDiagnosticsTests
{
    /// <summary>
    /// Stands in for a list file on disk: path and text come from the test, and the path reappears
    /// in the location of a diagnostic.
    /// </summary>
    private sealed class ListFile(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    /// <summary>
    /// The runtime lists its own assemblies in this one string, joined by the platform's path
    /// separator. The assembly holding Script is appended so that generated code can refer to
    /// engine types.
    /// </summary>
    private static readonly MetadataReference[] s_References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Append(typeof(Script).Assembly.Location)
        .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))
        .ToArray();

    /// <summary>
    /// Gives the lists something to name: Widget can be wrapped, while Ping is a delegate and so
    /// serves both as an adapter type and as a bad entry for WrappedTypes.txt.
    /// </summary>
    private const string c_Source = """
        namespace Demo;
        public class Widget
        {
            public int Size;
            public int Grow(int by = 1) => Size += by;
        }
        public delegate void Ping(int count);
        """;

    private static (ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiler, string[] Files) Run(
        string source, params (string Name, string Text)[] lists) => Run([source], lists);

    private static (ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiler, string[] Files) Run(
        string[] sources, params (string Name, string Text)[] lists)
    {
        // A library needs no Main method, so the small sources compile without an entry point.
        var compilation = CSharpCompilation.Create("Demo", sources.Select(s => CSharpSyntaxTree.ParseText(s)), s_References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var driver = CSharpGeneratorDriver.Create([new BindingsGenerator().AsSourceGenerator()],
            lists.Select(l => (AdditionalText)new ListFile("/lists/" + l.Name, l.Text)));
        // output is the input compilation plus the generated trees; diagnostics holds only what
        // the generator reported, not compiler messages.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // Sources parsed from plain text have an empty path and drop out here, which leaves the
        // generated files. Ordinal sorting gives the tests a fixed order to compare with.
        var files = output.SyntaxTrees.Select(t => Path.GetFileName(t.FilePath)).Where(n => n.Length > 0).Order(StringComparer.Ordinal).ToArray();
        // Compiler warnings are left out, so only errors in the generated code can fail a test.
        return (diagnostics, output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray(), files);
    }

    [Fact]
    public void ListedTypesGetWrappersThatCompile()
    {
        // The list mixes a whole-line comment, a trailing comment and a final line break; none of
        // them may lead to a diagnostic or an extra file.
        var (generator, compiler, files) = Run(c_Source, ("WrappedTypes.txt", "# a comment\nDemo.Widget\nSystem.Text.StringBuilder   # trailing comment\n"));
        Assert.Empty(generator);
        Assert.Empty(compiler);
        Assert.Equal(["OrvexClass_Demo_Widget.g.cs", "OrvexClass_System_Text_StringBuilder.g.cs"], files.Where(f => f.EndsWith(".g.cs", StringComparison.Ordinal)));
    }

    [Fact]
    public void RegistryAndAdaptersAreWrittenOnlyWhereTheirClassesAreDeclared()
    {
        // Declares the partial classes the generator has to complete, plus small helper classes,
        // so that the finished code can compile. The partial methods have no body here, so
        // Assert.Empty(compiler) also proves that they were implemented.
        const string host = """
            public partial class ScriptClassManager { public static partial void Initialize(Orvex.Script script); }
            public partial class DelegateFactory
            {
                private static partial System.Delegate Create(System.Type delegateType, Adapter adapter);
                private sealed partial class Adapter { private readonly Orvex.ScriptObject scriptObject; public Adapter(Orvex.ScriptObject s) => scriptObject = s; }
            }
            public static class MainThreadCall
            {
                public static bool OnMainThread => true;
                public static void Run(System.Action call) => call();
                public static T Run<T>(System.Func<T> call) => call();
            }
            public static class DelegateResult
            {
                public static int ToInt32(Orvex.ScriptValue value) => 0;
            }
            """;
        var (generator, compiler, files) = Run([c_Source, host], ("WrappedTypes.txt", "Demo.Widget"), ("DelegateTypes.txt", "Demo.Ping\nSystem.Func<object, int>"));
        Assert.Empty(generator);
        Assert.Contains("ScriptClassManager.g.cs", files);
        Assert.Empty(compiler);
        Assert.Contains("DelegateFactory.g.cs", files);
        // The same kind of lists without the host source: neither file may appear, as there is no
        // partial class to complete.
        var (_, _, plain) = Run(c_Source, ("WrappedTypes.txt", "Demo.Widget"), ("DelegateTypes.txt", "Demo.Ping"));
        Assert.DoesNotContain("ScriptClassManager.g.cs", plain);
        Assert.DoesNotContain("DelegateFactory.g.cs", plain);
    }

    [Theory]
    [InlineData("WrappedTypes.txt", "Demo.Missing", "ORVEXBIND001", "no type Demo.Missing is known here")]
    [InlineData("WrappedTypes.txt", "Demo.Widget<", "ORVEXBIND001", "a type name is expected")]
    [InlineData("WrappedTypes.txt", "Demo.Widget\nDemo.Widget", "ORVEXBIND003", "listed twice")]
    [InlineData("WrappedTypes.txt", "Demo.Ping", "ORVEXBIND002", "only classes and structures")]
    [InlineData("WrappedTypes.txt", "System.Span<int>", "ORVEXBIND002", "cannot be boxed")]
    [InlineData("ExtensionClasses.txt", "Demo.Widget", "ORVEXBIND002", "no static class of extension methods")]
    public void BadListLinesAreReportedAtTheirLine(string list, string text, string id, string message)
    {
        var (generator, _, _) = Run(c_Source, (list, text));
        // Exactly one diagnostic is allowed, so a bad line must not cause follow-up reports.
        var diagnostic = Assert.Single(generator);
        Assert.Equal(id, diagnostic.Id);
        Assert.Contains(message, diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("/lists/" + list, diagnostic.Location.GetLineSpan().Path);
        Assert.Equal(text.Split('\n').Length - 1, diagnostic.Location.GetLineSpan().StartLinePosition.Line);
    }

    [Fact]
    public void DeeplyNestedTypeNamesAreRefused()
    {
        // Builds 40 nested System.Func<...> around int with matching brackets, so the name is well
        // formed and only its depth can be the reason for refusal.
        var name = string.Concat(Enumerable.Repeat("System.Func<", 40)) + "int" + new string('>', 40);
        var (generator, _, _) = Run(c_Source, ("WrappedTypes.txt", name));
        Assert.Contains("nested too deeply", Assert.Single(generator).GetMessage(System.Globalization.CultureInfo.InvariantCulture));
    }
}
