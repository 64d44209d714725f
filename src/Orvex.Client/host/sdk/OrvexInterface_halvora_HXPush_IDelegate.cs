using halvora;
using Orvex;

/// <summary>
/// Forwards the SDK's push notification callbacks to the functions of the same names in the script table
/// <see cref="Value"/>, with the table as `this`. Scripts create it and register it with the module.
/// </summary>
public class OrvexInterface_halvora_HXPush_IDelegate : HXPush.IDelegate
{
    private const string c_Prefix = "ScriptInterce Call is error Type:OrvexInterface_halvora_HXPush_IDelegate  Function:";

    /// <summary>The table that receives the callbacks; the null value until a script sets it.</summary>
    public ScriptValue Value { get; set; }

    /// <summary>Calls the table's function of that name (<see cref="SdkCallbackForwarder.Call"/>).</summary>
    public ScriptValue __Call(string functionName, object?[] args) => SdkCallbackForwarder.Call(Value, c_Prefix, functionName, args);

    public void OnReceiveNotificationMessage(string channel, int isAppInForeground, string message) => __Call("OnReceiveNotificationMessage", [channel, isAppInForeground, message]);

    public void OnPushNotificationClickBack(string message) => __Call("OnPushNotificationClickBack", [message]);

    public void OnNotificationAuthorizationStatus(HXNotificationAuthorizationStatus status) => __Call("OnNotificationAuthorizationStatus", [status]);

    public void OnGetNotificationAuthorizationStatus(HXNotificationAuthorizationStatus status) => __Call("OnGetNotificationAuthorizationStatus", [status]);

    public void OnSdkPushRegisterReadyMessage(bool isRegister, string pushToken) => __Call("OnSdkPushRegisterReadyMessage", [isRegister, pushToken]);
}
