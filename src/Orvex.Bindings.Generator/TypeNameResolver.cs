/*
 * Parses a type name by recursive descent and looks up each part in a Compilation as it goes.
 * Resolve creates one resolver per text and calls ParseType, which hands over to ParseTuple or
 * ParseNamed and then applies array and "?" suffixes; both of those call ParseType again for their
 * elements or arguments. The methods share a read position that only moves forward, a nesting
 * depth and the first error. A null type means failure all the way up, and Resolve returns either
 * a type or an error message.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvex.Bindings.Generator;

/// <summary>
/// Resolves a type written as in C# source, fully qualified: dotted names (nested types too), generic
/// arguments, arrays, tuples, "?" and the keyword types. Nesting is bounded; the lists are short.
/// </summary>
internal sealed class TypeNameResolver
{
    private const int c_MaxDepth = 16;

    private static readonly Dictionary<string, SpecialType> s_Keywords = new()
    {
        ["object"] = SpecialType.System_Object,
        ["string"] = SpecialType.System_String,
        ["bool"] = SpecialType.System_Boolean,
        ["char"] = SpecialType.System_Char,
        ["sbyte"] = SpecialType.System_SByte,
        ["byte"] = SpecialType.System_Byte,
        ["short"] = SpecialType.System_Int16,
        ["ushort"] = SpecialType.System_UInt16,
        ["int"] = SpecialType.System_Int32,
        ["uint"] = SpecialType.System_UInt32,
        ["long"] = SpecialType.System_Int64,
        ["ulong"] = SpecialType.System_UInt64,
        ["float"] = SpecialType.System_Single,
        ["double"] = SpecialType.System_Double,
        ["decimal"] = SpecialType.System_Decimal,
    };

    private readonly Compilation m_Compilation;
    private readonly string m_Text;
    private int m_Position;
    private int m_Depth;
    /// <summary>
    /// Once set, this decides the outcome: Resolve returns null even if a type was built.
    /// </summary>
    private string? m_Error;

    private TypeNameResolver(Compilation compilation, string text)
    {
        m_Compilation = compilation;
        m_Text = text;
    }

    public static ITypeSymbol? Resolve(Compilation compilation, string text, out string? error)
    {
        var resolver = new TypeNameResolver(compilation, text);
        var type = resolver.ParseType();
        if (type != null)
        {
            // A complete type must use up the whole text: "int x" parses as int, then fails on the
            // leftover "x".
            resolver.SkipBlanks();
            if (resolver.m_Position < text.Length) resolver.Fail("unexpected \"" + text.Substring(resolver.m_Position) + "\"");
        }
        error = resolver.m_Error;
        return error == null ? type : null;
    }

    private ITypeSymbol? Fail(string message)
    {
        // The first message wins because it comes from where parsing stopped. The null result lets
        // a parse method fail in a single return statement.
        m_Error ??= message;
        return null;
    }

    private void SkipBlanks()
    {
        while (m_Position < m_Text.Length && char.IsWhiteSpace(m_Text[m_Position])) m_Position++;
    }

    /// <summary>
    /// Skips blanks before looking, so spaces may stand between tokens. When the character does not
    /// match, only those blanks are consumed and the caller can try another one.
    /// </summary>
    private bool Take(char c)
    {
        SkipBlanks();
        if (m_Position < m_Text.Length && m_Text[m_Position] == c)
        {
            m_Position++;
            return true;
        }
        return false;
    }

    private ITypeSymbol? ParseType()
    {
        // Tuple elements and generic arguments each go one level deeper; suffixes are handled in
        // the loop below and cost no depth. The limit keeps a long run of "(" or "<" from
        // exhausting the stack.
        if (++m_Depth > c_MaxDepth) return Fail("type nested too deeply");
        try
        {
            var type = Take('(') ? ParseTuple() : ParseNamed();
            while (type != null)
            {
                // Suffixes wrap the type built so far: "int?[]" becomes Nullable of int first and
                // then an array of it. Each comma adds a dimension, so "int[,]" has rank 2.
                if (Take('['))
                {
                    var rank = 1;
                    while (Take(',')) rank++;
                    if (!Take(']')) return Fail("missing \"]\"");
                    type = m_Compilation.CreateArrayTypeSymbol(type, rank);
                }
                else if (Take('?'))
                {
                    // On a reference type the "?" is consumed and changes nothing, as it is only
                    // an annotation there.
                    if (type.IsValueType)
                        type = m_Compilation.GetSpecialType(SpecialType.System_Nullable_T).Construct(type);
                }
                else
                {
                    break;
                }
            }
            return type;
        }
        finally
        {
            m_Depth--;
        }
    }

    private ITypeSymbol? ParseTuple()
    {
        var elements = new List<ITypeSymbol>();
        do
        {
            var element = ParseType();
            if (element == null) return null;
            elements.Add(element);
        }
        while (Take(','));
        if (!Take(')')) return Fail("missing \")\"");
        // "(int)" ends here with one element; parentheses are not accepted as mere grouping.
        if (elements.Count < 2) return Fail("a tuple needs two or more elements");
        return m_Compilation.CreateTupleTypeSymbol(ImmutableArray.CreateRange(elements));
    }

    private string? ParseIdentifier()
    {
        SkipBlanks();
        var start = m_Position;
        while (m_Position < m_Text.Length && (char.IsLetterOrDigit(m_Text[m_Position]) || m_Text[m_Position] == '_')) m_Position++;
        return m_Position > start ? m_Text.Substring(start, m_Position - start) : null;
    }

    private ITypeSymbol? ParseNamed()
    {
        var segments = new List<string>();
        do
        {
            var segment = ParseIdentifier();
            if (segment == null) return Fail("a type name is expected at \"" + m_Text.Substring(m_Position) + "\"");
            segments.Add(segment);
        }
        while (Take('.'));
        var arguments = new List<ITypeSymbol>();
        if (Take('<'))
        {
            do
            {
                var argument = ParseType();
                if (argument == null) return null;
                arguments.Add(argument);
            }
            while (Take(','));
            if (!Take('>')) return Fail("missing \">\"");
        }
        // Keywords count only as a single bare segment and are tried before any lookup by name, so
        // "int" does not go through Find.
        if (segments.Count == 1 && arguments.Count == 0 && s_Keywords.TryGetValue(segments[0], out var special))
            return m_Compilation.GetSpecialType(special);
        var type = Find(segments, arguments.Count);
        if (type == null) return Fail("no type " + string.Join(".", segments) + (arguments.Count > 0 ? "<" + new string(',', arguments.Count - 1) + ">" : "") + " is known here");
        return arguments.Count > 0 ? type.Construct(arguments.ToArray()) : type;
    }

    // Tries the name as a top-level type first, then with ever more trailing segments as nested types.
    private INamedTypeSymbol? Find(List<string> segments, int arity)
    {
        // For A.B.C the names tried are "A.B.C", "A.B+C" and "A+B+C", since metadata names join
        // nested types with "+". The arity goes on the last segment, as in "A.B+C`2" for two
        // arguments.
        for (var nested = segments.Count - 1; nested >= 0; nested--)
        {
            var ns = string.Join(".", segments.Take(nested));
            var types = string.Join("+", segments.Skip(nested));
            var name = (ns.Length > 0 ? ns + "." : "") + types + (arity > 0 ? "`" + arity : "");
            // GetTypeByMetadataName also returns null when several referenced assemblies define
            // the name; the second lookup then takes the first candidate that this assembly can
            // access.
            var type = m_Compilation.GetTypeByMetadataName(name)
                ?? m_Compilation.GetTypesByMetadataName(name).FirstOrDefault(t => m_Compilation.IsSymbolAccessibleWithin(t, m_Compilation.Assembly));
            if (type != null) return type;
        }
        return null;
    }
}
