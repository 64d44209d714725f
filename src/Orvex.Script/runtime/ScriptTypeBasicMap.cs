namespace Orvex.Runtime;

/// <summary>"Map": calling it makes an empty general map; arguments are ignored.</summary>
public class ScriptTypeBasicMap : ScriptType
{
    public ScriptTypeBasicMap(Script script, string typeName, ScriptType parentType) : base(typeName, parentType, script) { }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        new ScriptMapObject(m_Script).ThisValue;
}
