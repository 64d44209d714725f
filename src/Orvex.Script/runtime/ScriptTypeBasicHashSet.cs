namespace Orvex.Runtime;

/// <summary>"HashSet": calling it makes a set of the arguments, or of the elements of a first array or set.</summary>
public class ScriptTypeBasicHashSet : ScriptType
{
    public ScriptTypeBasicHashSet(Script script, string typeName, ScriptType parentType) : base(typeName, parentType, script) { }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        new ScriptHashSet(m_Script, parameters, length).ThisValue;
}
