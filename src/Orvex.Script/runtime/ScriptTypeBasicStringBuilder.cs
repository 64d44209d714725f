namespace Orvex.Runtime;

/// <summary>"StringBuilder": calling it makes a builder holding the arguments' text forms.</summary>
public class ScriptTypeBasicStringBuilder : ScriptType
{
    public ScriptTypeBasicStringBuilder(Script script, string typeName, ScriptType parentType) : base(typeName, parentType, script) { }
}
