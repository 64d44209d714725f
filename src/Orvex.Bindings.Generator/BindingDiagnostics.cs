/*
 * Defines the errors that BindingsGenerator reports against lines of its lists; the generator
 * skips the offending entry and carries on, so one build can show several.
 */
using Microsoft.CodeAnalysis;

namespace Orvex.Bindings.Generator;

internal static class BindingDiagnostics
{
    public static readonly DiagnosticDescriptor UnknownType = new(
        "ORVEXBIND001", "Unknown type in a bindings list", "{0}: {1}", "Bindings", DiagnosticSeverity.Error, true);

    /// <summary>
    /// Also reported for an extension entry that is no static class of extension methods.
    /// </summary>
    public static readonly DiagnosticDescriptor NotWrappable = new(
        "ORVEXBIND002", "Type cannot be wrapped", "{0} cannot be wrapped: {1}", "Bindings", DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor Duplicate = new(
        "ORVEXBIND003", "Entry listed twice", "{0} is listed twice", "Bindings", DiagnosticSeverity.Error, true);

    /// <summary>
    /// The second argument is a whole predicate, such as "is listed twice", so repeated delegates
    /// are reported here and not through Duplicate.
    /// </summary>
    public static readonly DiagnosticDescriptor NotDelegate = new(
        "ORVEXBIND004", "Delegate table entry is no supported delegate type", "{0} {1}", "Bindings", DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor NameClash = new(
        "ORVEXBIND005", "Two wrapped types give one wrapper class name", "{0} and {1} both give the wrapper class {2}", "Bindings", DiagnosticSeverity.Error, true);
}
