using Orvex.Runtime;

namespace Orvex.Proto;

/// <summary>"Number" has no members of its own: numbers find those of Object.</summary>
public static class ProtoNumber
{
    // Every prototype loader takes the engine and the type; this one needs neither.
    public static ScriptType Load(Script script, ScriptType type) => type;
}
