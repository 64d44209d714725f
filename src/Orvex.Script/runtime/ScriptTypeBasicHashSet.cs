namespace Orvex.Runtime;

/// <summary>"HashSet": calling it makes a set of the arguments, or of the elements of a first array or set.</summary>
public class ScriptTypeBasicHashSet : ScriptType
{
    public ScriptTypeBasicHashSet(Script script, string typeName, ScriptType parentType) : base(typeName, parentType, script) { }
}
