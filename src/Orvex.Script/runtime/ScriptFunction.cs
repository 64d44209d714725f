using Orvex.Library;
using Orvex.Runtime;

namespace Orvex.Function;

/// <summary>Every callable value the engine makes; all of them belong to the engine's "Function" type.</summary>
public abstract class ScriptFunction : ScriptInstanceBase
{
    /// <summary>A display name used only in the text form.</summary>
    public string MethodName = "";

    protected ScriptFunction(Script script) : base(script.TypeFunction) { }

    public override string ToString() => "Function<" + MethodName + ">";

    public override void SerializerJson(OrvexJsonSerializer serializer) => serializer.Serializer(ToString());

    public virtual ScriptValue BindObject => ScriptValue.Null;

    /// <summary>A new function of the bound kind over the same code; this one is never changed.</summary>
    public abstract ScriptFunction SetBindObject(ScriptValue obj);
}
