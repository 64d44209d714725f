using Microsoft.CodeAnalysis;

namespace Orvex.Bindings.Generator;

/// <summary>A public field or a property (not an indexer) of the wrapped type or a base.</summary>
internal sealed class Variable
{
    public string Name = "";
    public ISymbol Symbol = null!;
    public ITypeSymbol Type = null!;
    public INamedTypeSymbol Declaring = null!;
    public bool IsStatic;
    public bool IsProperty;
    public bool Readable;
    public bool Writable;
}
