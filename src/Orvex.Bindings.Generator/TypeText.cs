using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Orvex.Bindings.Generator;

/// <summary>How types, names and constants are written into generated code and messages.</summary>
internal static class TypeText
{
    /// <summary>The fully qualified C# form, without nullable annotations or tuple element names.</summary>
    public static string Of(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                return Of(array.ElementType) + "[" + new string(',', array.Rank - 1) + "]";
            case IDynamicTypeSymbol:
                return "global::System.Object";
            case INamedTypeSymbol named:
                if (named.IsTupleType && named.TupleUnderlyingType is { } underlying) named = underlying;
                var prefix = named.ContainingType != null ? Of(named.ContainingType) + "." : Namespace(named.ContainingNamespace);
                var name = Identifier(named.Name);
                if (named.TypeArguments.Length > 0) name += "<" + string.Join(", ", named.TypeArguments.Select(Of)) + ">";
                return prefix + name;
            default:
                return type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        }
    }

    private static string Namespace(INamespaceSymbol? ns) =>
        ns == null || ns.IsGlobalNamespace ? "global::" : "global::" + ns.ToDisplayString() + ".";

    /// <summary>The name the host runtime reports as the type's full name, for non-generic types; null otherwise.</summary>
    public static string? RuntimeFullName(INamedTypeSymbol type)
    {
        var names = new StringBuilder();
        for (var t = type; t != null; t = t.ContainingType)
        {
            if (t.IsGenericType) return null;
            names.Insert(0, t.ContainingType != null ? "+" + t.MetadataName : t.MetadataName);
        }
        var ns = type.ContainingNamespace;
        for (var t = type.ContainingType; t != null; t = t.ContainingType) ns = t.ContainingNamespace;
        return ns == null || ns.IsGlobalNamespace ? names.ToString() : ns.ToDisplayString() + "." + names;
    }

    /// <summary>A C# expression of the type's full name: a literal where it is known at build time.</summary>
    public static string FullNameExpression(INamedTypeSymbol type) =>
        RuntimeFullName(type) is { } name ? Literal(name) : "typeof(" + Of(type) + ").FullName";

    /// <summary>Concatenates two C# string expressions, folding literals.</summary>
    public static string Concat(string left, string right)
    {
        if (left.EndsWith("\"", System.StringComparison.Ordinal) && right.StartsWith("\"", System.StringComparison.Ordinal)
            && !left.StartsWith("typeof", System.StringComparison.Ordinal))
            return left.Substring(0, left.Length - 1) + right.Substring(1);
        return left + " + " + right;
    }

    public static string Identifier(string name) =>
        SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None || SyntaxFacts.GetContextualKeywordKind(name) == SyntaxKind.UnderscoreToken
            ? "@" + name
            : name;

    public static string Literal(string text) => SymbolDisplay.FormatLiteral(text, true);

    /// <summary>A class-name part made of the type's full name with every character that no identifier may hold as "_".</summary>
    public static string ClassPart(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text) builder.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        return builder.ToString();
    }

    /// <summary>The declared default of an optional parameter as a C# expression of the parameter's exact type.</summary>
    public static string DefaultValue(IParameterSymbol parameter)
    {
        var value = parameter.ExplicitDefaultValue;
        var text = Of(parameter.Type);
        // An enum's default comes as its underlying number; the cast gives it the parameter's type.
        return value == null ? "default(" + text + ")" : "(" + text + ")(" + Constant(value) + ")";
    }

    private static string Constant(object value) => value switch
    {
        string s => Literal(s),
        char c => SymbolDisplay.FormatLiteral(c, true),
        bool b => b ? "true" : "false",
        float f => float.IsNaN(f) ? "float.NaN" : float.IsPositiveInfinity(f) ? "float.PositiveInfinity"
            : float.IsNegativeInfinity(f) ? "float.NegativeInfinity" : f.ToString("R", CultureInfo.InvariantCulture) + "F",
        double d => double.IsNaN(d) ? "double.NaN" : double.IsPositiveInfinity(d) ? "double.PositiveInfinity"
            : double.IsNegativeInfinity(d) ? "double.NegativeInfinity" : d.ToString("R", CultureInfo.InvariantCulture) + "D",
        decimal m => m.ToString(CultureInfo.InvariantCulture) + "M",
        long l => l == long.MinValue ? "long.MinValue" : l.ToString(CultureInfo.InvariantCulture) + "L",
        ulong u => u.ToString(CultureInfo.InvariantCulture) + "UL",
        uint u => u.ToString(CultureInfo.InvariantCulture) + "U",
        int i => i == int.MinValue ? "int.MinValue" : i.ToString(CultureInfo.InvariantCulture),
        _ => System.Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };
}
