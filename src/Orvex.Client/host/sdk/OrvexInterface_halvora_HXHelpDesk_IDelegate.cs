using halvora;
using Orvex;

/// <summary>
/// Forwards the SDK's help desk callbacks to the functions of the same names in the script table
/// <see cref="Value"/>, with the table as `this`. Scripts create it and register it with the module.
/// </summary>
public class OrvexInterface_halvora_HXHelpDesk_IDelegate : HXHelpDesk.IDelegate
{
    private const string c_Prefix = "ScriptInterce Call is error Type:OrvexInterface_halvora_HXHelpDesk_IDelegate  Function:";

    /// <summary>The table that receives the callbacks; the null value until a script sets it.</summary>
    public ScriptValue Value { get; set; }

    /// <summary>Calls the table's function of that name (<see cref="SdkCallbackForwarder.Call"/>).</summary>
    public ScriptValue __Call(string functionName, object?[] args) => SdkCallbackForwarder.Call(Value, c_Prefix, functionName, args);

    public void OnUnreadMessagesCount(int count) => __Call("OnUnreadMessagesCount", [count]);
}
