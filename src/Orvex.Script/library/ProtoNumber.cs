using Orvex.Runtime;

namespace Orvex.Proto;

/// <summary>"Number" has no members of its own: numbers find those of Object.</summary>
public static class ProtoNumber
{
    public static ScriptType Load(Script script, ScriptType type) => type;
}
