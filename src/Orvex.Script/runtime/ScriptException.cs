namespace Orvex;

/// <summary>A value thrown by a script; its message is the value's text form at the time of the throw.</summary>
public class ScriptException : ExecutionException
{
    public ScriptValue value;

    public ScriptException(ScriptValue value) : base(value.ToString()) => this.value = value;
}
