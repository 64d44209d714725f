using Orvex.Runtime;

namespace Orvex.Proto;

/// <summary>"Bool" has no members of its own: booleans find those of Object.</summary>
public static class ProtoBoolean
{
    public static ScriptType Load(Script script, ScriptType type) => type;
}
