using Orvex.Runtime;

namespace Orvex.Proto;

/// <summary>"Bool" has no members of its own: booleans find those of Object.</summary>
public static class ProtoBoolean
{
    // Every prototype loader takes the engine and the type; this one needs neither.
    public static ScriptType Load(Script script, ScriptType type) => type;
}
