namespace Orvex;

/// <summary>
/// A generated binding class that also reads its fields and properties straight into script values,
/// so reading a number, a flag or a text boxes nothing. The value is the one
/// <see cref="ScriptValue.CreateValue"/> makes of the boxed read.
/// </summary>
public interface IOrvexFastReflectValueClass : IOrvexFastReflectClass
{
    bool TryGetScriptValue(object? target, string name, out ScriptValue value);
}
