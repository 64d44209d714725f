namespace Orvex.Runtime;

/// <summary>"Array": calling it makes an array of the arguments.</summary>
public class ScriptTypeBasicArray : ScriptType
{
    public ScriptTypeBasicArray(Script script, string typeName, ScriptType parentType) : base(typeName, parentType, script) { }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        new ScriptArray(m_Script, parameters, length).ThisValue;
}
