namespace Orvex.Userdata;

/// <summary>A field or property of a reflected type.</summary>
public abstract class UserdataVariable
{
    public System.Type FieldType { get; protected init; } = OrvexUtil.TYPE_OBJECT;

    public abstract object? GetValue(object? obj);

    public abstract void SetValue(object? obj, object? value);
}
