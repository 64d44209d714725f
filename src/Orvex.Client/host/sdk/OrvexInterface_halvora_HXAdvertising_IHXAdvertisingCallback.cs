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

    /// <summary>Calls the table's function of that name (<see cref="SdkCallbackForwarder.Call"/>).</summary>
    public ScriptValue __Call(string functionName, object?[] args) => SdkCallbackForwarder.Call(Value, c_Prefix, functionName, args);

    public void OnAdvertisingCommon(string result) => __Call("OnAdvertisingCommon", [result]);

    // A script that gives nothing gives the SDK null; a host value of another type fails the cast.
    public AdIncommeData? OnAdIncomeNotice(AdIncommeData data, string adunitId, HXAdvertising.HXAdvertisingDuty type) => (AdIncommeData?)__Call("OnAdIncomeNotice", [data, adunitId, type]).Value;
}
