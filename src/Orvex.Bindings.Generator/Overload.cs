using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Orvex.Bindings.Generator;

internal enum CallKind
{
    Method,
    Extension,
    Getter,
    Setter,
    EventAdd,
    EventRemove,
    Operator,
    Conversion,
    Constructor,
    StructDefault,
}

/// <summary>
/// One descriptor of a wrapper: a method (closed when generic) called with the first
/// <see cref="Count"/> script-visible parameters, the rest taking their declared defaults.
/// </summary>
internal sealed class Overload
{
    public CallKind Kind;
    public IMethodSymbol? Method;
    public bool IsStatic;
    /// <summary>The parameters the script sees; an extension method's receiver is not among them.</summary>
    public IReadOnlyList<IParameterSymbol> Parameters = new List<IParameterSymbol>();
    public int Count;
    public ITypeSymbol? ParamsElement;
    /// <summary>Null for members without a result.</summary>
    public ITypeSymbol? Result;
    public string? Operator;

    public IParameterSymbol? Receiver => Kind == CallKind.Extension ? Method!.Parameters[0] : null;
}
