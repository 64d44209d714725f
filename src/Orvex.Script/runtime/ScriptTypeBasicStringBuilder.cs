namespace Orvex.Runtime;

/// <summary>"StringBuilder": calling it makes a builder holding the arguments' text forms.</summary>
public class ScriptTypeBasicStringBuilder : ScriptType
{
    public ScriptTypeBasicStringBuilder(Script script, string typeName, ScriptType parentType) : base(typeName, parentType, script) { }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        new ScriptStringBuilder(m_Script, parameters, length).ThisValue;
}
