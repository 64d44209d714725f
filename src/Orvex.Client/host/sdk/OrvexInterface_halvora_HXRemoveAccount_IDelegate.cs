using halvora;
using Orvex;

/// <summary>
/// Forwards the SDK's account removal callbacks to the functions of the same names in the script table
/// <see cref="Value"/>, with the table as `this`. Scripts create it and register it with the module.
/// </summary>
public class OrvexInterface_halvora_HXRemoveAccount_IDelegate : HXRemoveAccount.IDelegate
{
    private const string c_Prefix = "ScriptInterce Call is error Type:OrvexInterface_halvora_HXRemoveAccount_IDelegate  Function:";

    /// <summary>The table that receives the callbacks; the null value until a script sets it.</summary>
    public ScriptValue Value { get; set; }

    /// <summary>Calls the table's function of that name (<see cref="SdkCallbackForwarder.Call"/>).</summary>
    public ScriptValue __Call(string functionName, object?[] args) => SdkCallbackForwarder.Call(Value, c_Prefix, functionName, args);

    public void OnRequestAccountRemovalStatusCallback(string sdkUid, HXAccountRemoveGeneralStatus accountRemoveGeneralStatus, int accountRemoveStatus, HXError error) => __Call("OnRequestAccountRemovalStatusCallback", [sdkUid, accountRemoveGeneralStatus, accountRemoveStatus, error]);

    public void OnRevokeAccountRemovalCallback(string sdkUid, HXAccountRemoveGeneralStatus accountRemoveGeneralStatus, int accountRemoveStatus, HXError error) => __Call("OnRevokeAccountRemovalCallback", [sdkUid, accountRemoveGeneralStatus, accountRemoveStatus, error]);

    public void OnRequestValidSocialListCallback(List<HXAccountType> typeList, HXError error) => __Call("OnRequestValidSocialListCallback", [typeList, error]);

    public void OnVerifyUserIdentityCallback(HXBaseRemovalAccountInfo info, HXError error) => __Call("OnVerifyUserIdentityCallback", [info, error]);

    public void OnRemoveAccountCallback(string sdkUid, HXAccountRemoveGeneralStatus accountRemoveGeneralStatus, int accountRemoveStatus, HXError error) => __Call("OnRemoveAccountCallback", [sdkUid, accountRemoveGeneralStatus, accountRemoveStatus, error]);

    public void OnClickUserCenterDeleteAction() => __Call("OnClickUserCenterDeleteAction", Array.Empty<object?>());

    public void OnUserAccountDeleteProcessUICallback(HXError error, string sdkUid) => __Call("OnUserAccountDeleteProcessUICallback", [error, sdkUid]);

    public void OnCloseUserCenterDeleteAccountUsingGameUI() => __Call("OnCloseUserCenterDeleteAccountUsingGameUI", Array.Empty<object?>());
}
