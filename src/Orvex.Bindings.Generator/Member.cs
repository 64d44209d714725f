using System.Collections.Generic;

namespace Orvex.Bindings.Generator;

/// <summary>The overloads of one script-visible member name, in descriptor order.</summary>
internal sealed class Member
{
    public readonly string Name;
    public readonly List<Overload> Overloads = new();

    public Member(string name) => Name = name;
}
