/*
 * Collects from a type's symbols what a generated wrapper offers to scripts. Build is the way in:
 * it creates the model and runs the four collecting steps, which fill Members, Constructor and
 * Variables. Methods, extensions and constructors pass the shared filters Excluded and Usable and
 * end in Expand, which turns one method into a descriptor per accepted argument count. Generic
 * methods are first closed over their constraints by Close. VariableTypes reads the finished
 * lists, so it is meaningful only after Build.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvex.Bindings.Generator;

/// <summary>
/// What one wrapper holds: its members with their overloads in descriptor order, its constructors
/// and its fields and properties, collected from the wrapped type's public surface by fixed rules.
/// </summary>
internal sealed class WrapperModel
{
    /// <summary>
    /// Doubles as a filter: IsMemberMethod admits only operators with a key here, which is why
    /// Expand can index the table without a check. Operators without an entry, such as
    /// op_Increment, are left out.
    /// </summary>
    private static readonly Dictionary<string, string> s_Operators = new()
    {
        ["op_Addition"] = "+",
        ["op_Subtraction"] = "-",
        ["op_Multiply"] = "*",
        ["op_Division"] = "/",
        ["op_Modulus"] = "%",
        ["op_BitwiseAnd"] = "&",
        ["op_BitwiseOr"] = "|",
        ["op_ExclusiveOr"] = "^",
        ["op_LeftShift"] = "<<",
        ["op_RightShift"] = ">>",
        ["op_UnsignedRightShift"] = ">>>",
        ["op_Equality"] = "==",
        ["op_Inequality"] = "!=",
        ["op_LessThan"] = "<",
        ["op_GreaterThan"] = ">",
        ["op_LessThanOrEqual"] = "<=",
        ["op_GreaterThanOrEqual"] = ">=",
        ["op_UnaryNegation"] = "-",
        ["op_UnaryPlus"] = "+",
        ["op_LogicalNot"] = "!",
        ["op_OnesComplement"] = "~",
    };

    public readonly INamedTypeSymbol Type;
    public readonly string ClassName;
    public readonly string FullName;
    public readonly List<Member> Members = new();
    /// <summary>
    /// Kept apart from Members; Add reserves its name and drops a method called "Constructor".
    /// </summary>
    public readonly Member Constructor = new("Constructor");
    public readonly List<Variable> Variables = new();

    private readonly Compilation m_Compilation;
    /// <summary>
    /// For a static class only static members are collected, and extensions and constructors are
    /// skipped altogether.
    /// </summary>
    private readonly bool m_Static;
    /// <summary>
    /// Working list of CollectMethods. The key is the Signature of the closed method and is what
    /// decides whether a later entry replaces an earlier one.
    /// </summary>
    private readonly List<(IMethodSymbol Method, string Key)> m_Methods = new();

    private WrapperModel(Compilation compilation, INamedTypeSymbol type)
    {
        m_Compilation = compilation;
        Type = type;
        m_Static = type.IsStatic;
        ClassName = WrapperName(type);
        FullName = TypeText.FullNameExpression(type);
    }

    /// <summary>
    /// A nested N.Outer.Inner has the runtime name "N.Outer+Inner" and becomes
    /// "OrvexClass_N_Outer_Inner". Generic types have no such name, so their display form is used:
    /// N.Box&lt;int&gt; gives "OrvexClass_N_Box_int_".
    /// </summary>
    public static string WrapperName(INamedTypeSymbol type) =>
        "OrvexClass_" + TypeText.ClassPart(TypeText.RuntimeFullName(type) ?? type.ToDisplayString(SymbolDisplayFormat.CSharpErrorMessageFormat));

    /// <summary>
    /// Methods must be collected before extensions: both append to the same Members, and this order
    /// puts a type's own overloads ahead of extension overloads of the same name.
    /// </summary>
    public static WrapperModel Build(Compilation compilation, INamedTypeSymbol type, IReadOnlyList<INamedTypeSymbol> extensionClasses)
    {
        var model = new WrapperModel(compilation, type);
        model.CollectMethods();
        model.CollectExtensions(extensionClasses);
        model.CollectConstructors();
        model.CollectVariables();
        return model;
    }

    public bool IsValueType => Type.IsValueType;

    // ---- methods

    // Base types first: an override or a hiding member replaces the base entry and takes its own
    // type's place, so the order reads from the root object type down to the wrapped type.
    private void CollectMethods()
    {
        var chain = new List<INamedTypeSymbol>();
        for (var t = Type; t != null; t = t.BaseType) chain.Insert(0, t);
        foreach (var declaring in chain)
        {
            foreach (var symbol in declaring.GetMembers())
            {
                if (symbol is not IMethodSymbol method || method.DeclaredAccessibility != Accessibility.Public) continue;
                if (m_Static && !method.IsStatic) continue;
                if (!IsMemberMethod(method) || Excluded(method)) continue;
                var closed = Close(method, 0);
                if (closed == null || !Usable(closed)) continue;
                // The key is taken after closing, so a generic method is compared by its
                // constraint types. An override of ToString() has the same key as the base entry,
                // which is removed before the override is appended at the end. A member filtered
                // out above does not reach this point and removes nothing.
                var key = Signature(closed);
                m_Methods.RemoveAll(entry => entry.Key == key);
                m_Methods.Add((closed, key));
            }
        }
        // Expansion waits until the list is final, because replacement works on whole methods and
        // not on the several descriptors that one method may yield.
        foreach (var (method, _) in m_Methods) Add(method.Name, method, Kind(method), method.IsStatic, method.Parameters);
    }

    private bool IsMemberMethod(IMethodSymbol method)
    {
        switch (method.MethodKind)
        {
            case MethodKind.Ordinary:
            // Indexer accessors pass here too. CollectVariables skips indexers, so scripts reach
            // them only as methods such as get_Item.
            case MethodKind.PropertyGet:
                return true;
            // An init-only setter may be called only during object initialization, so generated
            // code could not call it later.
            case MethodKind.PropertySet:
                // A value type's setters would run on an unboxed copy: they are written through SetValue alone.
                return !IsValueType && !method.IsInitOnly;
            case MethodKind.EventAdd:
            case MethodKind.EventRemove:
                return !IsValueType;
            case MethodKind.UserDefinedOperator:
                return s_Operators.ContainsKey(method.Name);
            case MethodKind.Conversion:
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The default arm stands for ordinary methods: IsMemberMethod lets no other kind through that
    /// is not listed here.
    /// </summary>
    private static CallKind Kind(IMethodSymbol method) => method.MethodKind switch
    {
        MethodKind.PropertyGet => CallKind.Getter,
        MethodKind.PropertySet => CallKind.Setter,
        MethodKind.EventAdd => CallKind.EventAdd,
        MethodKind.EventRemove => CallKind.EventRemove,
        MethodKind.UserDefinedOperator => CallKind.Operator,
        MethodKind.Conversion => CallKind.Conversion,
        _ => CallKind.Method,
    };

    private void CollectExtensions(IReadOnlyList<INamedTypeSymbol> extensionClasses)
    {
        // No instance of a static class can exist to serve as a receiver.
        if (m_Static) return;
        foreach (var extensionClass in extensionClasses)
        {
            foreach (var symbol in extensionClass.GetMembers())
            {
                if (symbol is not IMethodSymbol { IsExtensionMethod: true, DeclaredAccessibility: Accessibility.Public } method) continue;
                if (Excluded(method)) continue;
                var closed = Close(method, 0);
                // The receiver is tested after closing: for M<T>(this T x) where T : Base it is
                // Base, so the method is offered on Base and on types derived from it.
                if (closed == null || !Usable(closed) || !Accepts(closed.Parameters[0].Type)) continue;
                if (closed.Parameters[0].RefKind != RefKind.None) continue;
                // The receiver is cut from the script-visible parameters; Overload.Receiver still
                // finds it through the method.
                Add(closed.Name, closed, CallKind.Extension, false, closed.Parameters.Skip(1).ToList());
            }
        }
    }

    // The receiver is the wrapped type itself, a base type or an interface that the type or a base implements.
    private bool Accepts(ITypeSymbol receiver)
    {
        // Symbols are compared for identity and conversions are not considered: a type that
        // implements IEnumerable<string> does not accept a receiver of IEnumerable<object>.
        for (var t = Type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, receiver)) return true;
        return Type.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, receiver));
    }

    private void CollectConstructors()
    {
        if (m_Static || Type.IsAbstract) return;
        if (IsValueType)
            Constructor.Overloads.Add(new Overload { Kind = CallKind.StructDefault, Result = Type });
        foreach (var constructor in Type.InstanceConstructors)
        {
            if (constructor.DeclaredAccessibility != Accessibility.Public || Excluded(constructor) || !Usable(constructor)) continue;
            // Roslyn lists a struct's implicit parameterless constructor as well; the
            // StructDefault entry, added first and without a Method, already covers that call.
            if (IsValueType && constructor.Parameters.Length == 0) continue;
            Expand(Constructor, constructor, CallKind.Constructor, false, constructor.Parameters, Type);
        }
    }

    private void Add(string name, IMethodSymbol method, CallKind kind, bool isStatic, IReadOnlyList<IParameterSymbol> parameters)
    {
        if (name == Constructor.Name) return;
        // A linear search over a list keeps members in the order in which their names first
        // appear, which is the descriptor order.
        var member = Members.FirstOrDefault(m => m.Name == name);
        if (member == null)
        {
            member = new Member(name);
            Members.Add(member);
        }
        Expand(member, method, kind, isStatic, parameters, method.ReturnsVoid ? null : method.ReturnType);
    }

    // One descriptor per argument count from the required count up to all parameters.
    private static void Expand(Member member, IMethodSymbol method, CallKind kind, bool isStatic, IReadOnlyList<IParameterSymbol> parameters, ITypeSymbol? result)
    {
        // Walks back from the end over optional parameters. M(int a, int b = 1, int c = 2) goes
        // from 3 down to 1 and yields Counts 1, 2 and 3. A params parameter stops the walk, so
        // M(int a, params string[] r) yields Count 2 alone, with string as ParamsElement.
        var required = parameters.Count;
        while (required > 0 && parameters[required - 1].HasExplicitDefaultValue && !parameters[required - 1].IsParams) required--;
        ITypeSymbol? paramsElement = null;
        if (parameters.Count > 0 && parameters[parameters.Count - 1] is { IsParams: true, Type: IArrayTypeSymbol array })
            paramsElement = array.ElementType;
        for (var count = required; count <= parameters.Count; count++)
        {
            member.Overloads.Add(new Overload
            {
                Kind = kind,
                Method = method,
                IsStatic = isStatic,
                Parameters = parameters,
                Count = count,
                ParamsElement = count == parameters.Count ? paramsElement : null,
                Result = result,
                Operator = kind == CallKind.Operator ? s_Operators[method.Name] : null,
            });
        }
    }

    // ---- generic methods

    /// <summary>
    /// The method closed over its constraints when every type parameter has one base-type constraint
    /// and is the type of one of its parameters; null for any other generic method.
    /// </summary>
    private IMethodSymbol? Close(IMethodSymbol method, int depth)
    {
        if (!method.IsGenericMethod) return method;
        var arguments = new List<ITypeSymbol>();
        foreach (var parameter in method.TypeParameters)
        {
            if (parameter.HasValueTypeConstraint || parameter.HasUnmanagedTypeConstraint) return null;
            var constraints = parameter.ConstraintTypes;
            // Picks the constraint that satisfies all the others. With "where T : Base, IThing"
            // that is Base if it implements IThing; if no constraint covers the rest, or there are
            // none, the method is dropped.
            var chosen = constraints.FirstOrDefault(c => constraints.All(other => Satisfies(c, other)));
            // A constraint such as IComparable<T> still mentions a type parameter and so cannot
            // serve as a closed argument.
            if (chosen == null || ContainsTypeParameter(chosen)) return null;
            if (parameter.HasConstructorConstraint && !HasPublicParameterlessConstructor(chosen)) return null;
            // The parameter's type must be T itself; List<T> does not count.
            if (!method.Parameters.Any(p => SymbolEqualityComparer.Default.Equals(p.Type, parameter))) return null;
            arguments.Add(chosen);
        }
        return method.Construct(arguments.ToArray());
    }

    // The type is the constraint, derives from it or implements it.
    private static bool Satisfies(ITypeSymbol type, ITypeSymbol constraint)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, constraint)) return true;
        return type.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, constraint));
    }

    private static bool HasPublicParameterlessConstructor(ITypeSymbol type) =>
        type is INamedTypeSymbol { IsAbstract: false } named
        && named.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

    /// <summary>
    /// The containing type is searched as well, because in Outer&lt;T&gt;.Inner the parameter
    /// appears only there.
    /// </summary>
    private static bool ContainsTypeParameter(ITypeSymbol type) => type switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol array => ContainsTypeParameter(array.ElementType),
        INamedTypeSymbol named => named.TypeArguments.Any(ContainsTypeParameter)
            || (named.ContainingType != null && ContainsTypeParameter(named.ContainingType)),
        _ => false,
    };

    // ---- fields and properties

    // Most derived first: a member of a derived type hides a base member of the same name.
    private void CollectVariables()
    {
        var seen = new HashSet<string>();
        for (var declaring = Type; declaring != null; declaring = declaring.BaseType)
        {
            foreach (var symbol in declaring.GetMembers())
            {
                // Compiler-made members, such as the backing fields of auto-properties, are not
                // part of the written surface.
                if (symbol.IsImplicitlyDeclared || (m_Static && !symbol.IsStatic)) continue;
                Variable? variable = null;
                if (symbol is IFieldSymbol { DeclaredAccessibility: Accessibility.Public } field)
                {
                    if (seen.Contains(field.Name) || Excluded(field) || !Usable(field.Type)) continue;
                    variable = new Variable
                    {
                        Readable = true,
                        Writable = !field.IsReadOnly && !field.IsConst,
                        Type = field.Type,
                    };
                }
                else if (symbol is IPropertySymbol { IsIndexer: false } property)
                {
                    // Each accessor is judged by its own accessibility: a public getter with a
                    // private setter gives a variable that is readable but not writable.
                    var getter = property.GetMethod is { DeclaredAccessibility: Accessibility.Public };
                    var setter = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                    if (!getter && !setter) continue;
                    if (seen.Contains(property.Name) || Excluded(property) || !Usable(property.Type)) continue;
                    variable = new Variable { Readable = getter, Writable = setter, Type = property.Type, IsProperty = true };
                }
                if (variable == null) continue;
                // A name is recorded only once its member has passed the filters, so a skipped
                // member does not block a base member of the same name.
                seen.Add(symbol.Name);
                variable.Name = symbol.Name;
                variable.Symbol = symbol;
                variable.Declaring = declaring;
                variable.IsStatic = symbol.IsStatic;
                Variables.Add(variable);
            }
        }
    }

    // ---- filters

    /// <summary>Obsolete members and members marked not to be generated are left out, an accessor with its property.</summary>
    private static bool Excluded(ISymbol symbol)
    {
        if (Marked(symbol)) return true;
        return symbol is IMethodSymbol { AssociatedSymbol: { } owner } && Marked(owner);
    }

    /// <summary>
    /// The generator's own attribute is matched by name in any namespace, while ObsoleteAttribute
    /// must be the one in System.
    /// </summary>
    private static bool Marked(ISymbol symbol) =>
        symbol.GetAttributes().Any(a => a.AttributeClass is { } c
            && (c.Name == "UnGenerateOrvexAttribute" || (c.Name == "ObsoleteAttribute" && c.ContainingNamespace?.ToDisplayString() == "System")));

    /// <summary>
    /// A single unusable parameter or return type rejects the whole method, including the shorter
    /// descriptors that would omit that parameter.
    /// </summary>
    private bool Usable(IMethodSymbol method)
    {
        if (method.IsVararg || (!method.ReturnsVoid && !Usable(method.ReturnType))) return false;
        return method.Parameters.All(p => Usable(p.Type));
    }

    // Boxing must be possible and the generated code must be able to name the type.
    private bool Usable(ITypeSymbol type)
    {
        switch (type)
        {
            case IPointerTypeSymbol:
            case IFunctionPointerTypeSymbol:
            case ITypeParameterSymbol:
            case IErrorTypeSymbol:
                return false;
            case IArrayTypeSymbol array:
                return Usable(array.ElementType);
            case INamedTypeSymbol named:
                // Ref-like types such as Span<T> cannot be boxed. Type arguments are checked
                // recursively, so a List of an inaccessible type is refused even though List
                // itself is accessible.
                if (named.IsRefLikeType || !m_Compilation.IsSymbolAccessibleWithin(named, m_Compilation.Assembly)) return false;
                return named.TypeArguments.All(Usable);
            default:
                return true;
        }
    }

    /// <summary>
    /// The ref kind is part of the key, so M(int) and M(ref int) stay separate: "M(None
    /// global::System.Int32)" and "M(Ref global::System.Int32)". The return type is not, so a
    /// hiding method that returns another type still replaces the base one. TypeText.Of drops tuple
    /// element names and writes dynamic as object, so such differences do not separate two methods.
    /// </summary>
    private static string Signature(IMethodSymbol method) =>
        method.Name + "(" + string.Join(",", method.Parameters.Select(p => p.RefKind + " " + TypeText.Of(p.Type))) + ")";

    // ---- what GetVariableType answers

    /// <summary>Fields and properties by type, then each method name by its first value-returning own or inherited overload.</summary>
    public IEnumerable<(string Name, ITypeSymbol Type)> VariableTypes()
    {
        // Shared by both loops: a field or property claims its name first, and a method of the
        // same name is then not reported.
        var names = new HashSet<string>();
        foreach (var variable in Variables)
        {
            if (names.Add(variable.Name)) yield return (variable.Name, variable.Type);
        }
        foreach (var member in Members)
        {
            // Extension overloads and those without a result are passed over; a member that has
            // nothing else is not reported at all.
            var first = member.Overloads.FirstOrDefault(o => o.Kind != CallKind.Extension && o.Result != null);
            if (first != null && names.Add(member.Name)) yield return (member.Name, first.Result!);
        }
    }
}
