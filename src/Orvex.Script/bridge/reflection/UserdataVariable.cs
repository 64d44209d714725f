namespace Orvex.Userdata;

/// <summary>A field or property of a reflected type.</summary>
public abstract class UserdataVariable
{
    public System.Type FieldType { get; protected init; } = OrvexUtil.TYPE_OBJECT;

    public abstract object? GetValue(object? obj);

    public abstract void SetValue(object? obj, object? value);

    /// <summary>The value read straight into a script value; false leaves it to <see cref="GetValue"/>.</summary>
    public virtual bool TryGetScriptValue(object? obj, out ScriptValue value)
    {
        value = default;
        return false;
    }
}
