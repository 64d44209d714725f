using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Orvex.Bindings.Generator;

/// <summary>
/// Generates the script bindings from three checked-in lists (additional files): "WrappedTypes.txt"
/// (one wrapper per type, registered in list order), "ExtensionClasses.txt" (extension classes
/// whose methods the wrappers offer) and "DelegateTypes.txt" (the delegate factory's adapters, in
/// lookup order). The registration body and the adapters are emitted only into a compilation that
/// declares the partial classes ScriptClassManager and DelegateFactory.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingsGenerator : IIncrementalGenerator
{
    private const string c_Wrapped = "WrappedTypes.txt";
    private const string c_Extensions = "ExtensionClasses.txt";
    private const string c_Delegates = "DelegateTypes.txt";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var lists = context.AdditionalTextsProvider
            .Where(file => Named(file, c_Wrapped) || Named(file, c_Extensions) || Named(file, c_Delegates))
            .Select((file, cancel) => (Name: System.IO.Path.GetFileName(file.Path), Lines: ListLine.Read(file, cancel)))
            .Collect();
        context.RegisterSourceOutput(lists.Combine(context.CompilationProvider), (output, input) => Generate(output, input.Left, input.Right));
    }

    private static bool Named(AdditionalText file, string name) =>
        string.Equals(System.IO.Path.GetFileName(file.Path), name, System.StringComparison.OrdinalIgnoreCase);

    private static List<ListLine> Lines(ImmutableArray<(string Name, List<ListLine> Lines)> lists, string name) =>
        lists.Where(l => string.Equals(l.Name, name, System.StringComparison.OrdinalIgnoreCase)).SelectMany(l => l.Lines).ToList();

    private static void Generate(SourceProductionContext output, ImmutableArray<(string Name, List<ListLine> Lines)> lists, Compilation compilation)
    {
        var cancel = output.CancellationToken;
        var extensions = new List<INamedTypeSymbol>();
        foreach (var line in Lines(lists, c_Extensions))
        {
            if (Resolve(output, compilation, line) is not INamedTypeSymbol type) continue;
            if (!type.IsStatic || !type.MightContainExtensionMethods)
                output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.NotWrappable, line.Location, line.Type, "it is no static class of extension methods"));
            else if (extensions.Contains(type, SymbolEqualityComparer.Default))
                output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.Duplicate, line.Location, line.Type));
            else
                extensions.Add(type);
        }
        var wrappers = new Dictionary<string, WrapperModel>();
        var owners = new Dictionary<string, INamedTypeSymbol>();
        var registrations = new List<(INamedTypeSymbol Type, string Wrapper)>();
        foreach (var line in Lines(lists, c_Wrapped))
        {
            cancel.ThrowIfCancellationRequested();
            if (Resolve(output, compilation, line) is not INamedTypeSymbol type) continue;
            var served = type;
            if (line.Target != null)
            {
                var target = TypeNameResolver.Resolve(compilation, line.Target, out var error) as INamedTypeSymbol;
                if (target == null)
                {
                    output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.UnknownType, line.Location, line.Target, error ?? "no named type"));
                    continue;
                }
                served = target;
            }
            if (!Wrappable(output, compilation, line, served)) continue;
            if (registrations.Any(r => SymbolEqualityComparer.Default.Equals(r.Type, type)))
            {
                output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.Duplicate, line.Location, line.Type));
                continue;
            }
            var name = WrapperModel.WrapperName(served);
            if (owners.TryGetValue(name, out var owner) && !SymbolEqualityComparer.Default.Equals(owner, served))
            {
                output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.NameClash, line.Location, owner.ToDisplayString(), served.ToDisplayString(), name));
                continue;
            }
            owners[name] = served;
            if (!wrappers.ContainsKey(name))
            {
                var model = WrapperModel.Build(compilation, served, extensions);
                wrappers[name] = model;
                output.AddSource(name + ".g.cs", SourceText.From(WrapperEmitter.Emit(model), Encoding.UTF8));
            }
            registrations.Add((type, name));
        }
        if (DeclaresPartial(compilation, "ScriptClassManager"))
            output.AddSource("ScriptClassManager.g.cs", SourceText.From(Registry(registrations), Encoding.UTF8));
        if (DeclaresPartial(compilation, "DelegateFactory"))
            output.AddSource("DelegateFactory.g.cs", SourceText.From(DelegateEmitter.Emit(DelegateRows(output, compilation, Lines(lists, c_Delegates))), Encoding.UTF8));
    }

    private static ITypeSymbol? Resolve(SourceProductionContext output, Compilation compilation, ListLine line)
    {
        var type = TypeNameResolver.Resolve(compilation, line.Type, out var error);
        if (type == null) output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.UnknownType, line.Location, line.Type, error ?? "no type"));
        return type;
    }

    private static bool Wrappable(SourceProductionContext output, Compilation compilation, ListLine line, INamedTypeSymbol type)
    {
        string? why = null;
        if (type.TypeKind is not (TypeKind.Class or TypeKind.Struct)) why = "only classes and structures are wrapped";
        else if (type.IsUnboundGenericType || type.TypeArguments.Any(a => a is ITypeParameterSymbol)) why = "an open generic type has no members to call";
        else if (type.IsRefLikeType) why = "a ref structure cannot be boxed";
        else if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly)) why = "it is not accessible here";
        if (why == null) return true;
        output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.NotWrappable, line.Location, line.Type, why));
        return false;
    }

    private static bool DeclaresPartial(Compilation compilation, string name) =>
        compilation.Assembly.GlobalNamespace.GetTypeMembers(name).Any(t => t.Locations.Any(l => l.IsInSource));

    private static string Registry(List<(INamedTypeSymbol Type, string Wrapper)> registrations)
    {
        var w = new CodeWriter();
        w.Line("// <auto-generated/>");
        w.Line("#nullable disable");
        w.Line("#pragma warning disable");
        w.Line();
        w.Open("partial class ScriptClassManager");
        w.Open("public static partial void Initialize(global::Orvex.Script script)");
        foreach (var (type, wrapper) in registrations)
            w.Line("script.SetFastReflectClass(typeof(" + TypeText.Of(type) + "), new global::" + wrapper + "());");
        w.Close();
        w.Close();
        return w.ToString();
    }

    private static List<INamedTypeSymbol> DelegateRows(SourceProductionContext output, Compilation compilation, List<ListLine> lines)
    {
        var rows = new List<INamedTypeSymbol>();
        foreach (var line in lines)
        {
            if (Resolve(output, compilation, line) is not INamedTypeSymbol type) continue;
            string? why = null;
            if (type.TypeKind != TypeKind.Delegate || type.DelegateInvokeMethod == null) why = "is no delegate type";
            else if (type.DelegateInvokeMethod.Parameters.Any(p => p.RefKind != RefKind.None)) why = "has ref or out parameters, which a script function cannot fill";
            else if (!compilation.IsSymbolAccessibleWithin(type, compilation.Assembly)) why = "is not accessible here";
            else if (rows.Contains(type, SymbolEqualityComparer.Default)) why = "is listed twice";
            if (why != null)
            {
                output.ReportDiagnostic(Diagnostic.Create(BindingDiagnostics.NotDelegate, line.Location, line.Type, why));
                continue;
            }
            rows.Add(type);
        }
        return rows;
    }
}
