namespace Orvex.Runtime;

/// <summary>"Bool", "Number", "String" and "Function": types whose values the engine makes itself.</summary>
public class ScriptTypePrimitive : ScriptType
{
    public ScriptTypePrimitive(string typeName, ScriptType parentType, Script script) : base(typeName, parentType, script) { }

    public override ScriptValue Call(ScriptValue thisObject, ScriptValue[] parameters, int length) =>
        throw new ExecutionException("Class<" + TypeName + ">不支持构造");
}
