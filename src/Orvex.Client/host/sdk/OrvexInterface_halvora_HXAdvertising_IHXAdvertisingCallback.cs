using halvora;
using Orvex;

/// <summary>
/// Forwards the SDK's advertising callbacks to the functions of the same names in the script table
/// <see cref="Value"/>, with the table as `this`. Scripts create it and register it with the module.
/// </summary>
public class OrvexInterface_halvora_HXAdvertising_IHXAdvertisingCallback : HXAdvertising.IHXAdvertisingCallback
{
    private const string c_Prefix = "ScriptInterce Call is error Type:OrvexInterface_halvora_HXAdvertising_IHXAdvertisingCallback  Function:";

    /// <summary>The table that receives the callbacks; the null value until a script sets it.</summary>
    public ScriptValue Value { get; set; }

    /// <summary>
    /// Calls the table's function of that name; a member that is no script object is skipped. The lookup
    /// on an unset table raises the engine's own error; a failing call is rethrown with the callback named.
    /// </summary>
    public ScriptValue __Call(string functionName, object?[] args)
    {
        var function = Value.GetValue(functionName);
        if (!function.IsScriptObject) return ScriptValue.Null;
        try
        {
            return function.call(Value, args);
        }
        catch (Exception e)
        {
            throw new Exception(c_Prefix + functionName + " error:" + e);
        }
    }

    public void OnAdvertisingCommon(string result) => __Call("OnAdvertisingCommon", [result]);

    // A script that gives nothing gives the SDK null; a host value of another type fails the cast.
    public AdIncommeData? OnAdIncomeNotice(AdIncommeData data, string adunitId, HXAdvertising.HXAdvertisingDuty type) => (AdIncommeData?)__Call("OnAdIncomeNotice", [data, adunitId, type]).Value;
}
