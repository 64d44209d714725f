/*
 * Each SDK callback packs its arguments, in declared order, into an object array and passes it
 * with a literal function name to `__Call`, which adds the table and the log prefix and hands all
 * four to `SdkCallbackForwarder.Call`. `Value` is read anew on each callback, so replacing the
 * table redirects the next one. The callbacks return void, so whatever the script function returns
 * is dropped. The names are plain strings: renaming a method here leaves the script side's name
 * unchanged, and the two must be kept in step by hand.
 */
using halvora;
using Orvex;

/// <summary>
/// Forwards the SDK's account callbacks to the functions of the same names in the script table
/// <see cref="Value"/>, with the table as `this`. Scripts create it and register it with the module.
/// </summary>
public class OrvexInterface_halvora_HXAccount_IDelegate : HXAccount.IDelegate
{
    /// <summary>
    /// Ends at "Function:" because the function name travels as a separate argument.
    /// </summary>
    private const string c_Prefix = "ScriptInterce Call is error Type:OrvexInterface_halvora_HXAccount_IDelegate  Function:";

    /// <summary>The table that receives the callbacks; the null value until a script sets it.</summary>
    public ScriptValue Value { get; set; }

    /// <summary>Calls the table's function of that name (<see cref="SdkCallbackForwarder.Call"/>).</summary>
    public ScriptValue __Call(string functionName, object?[] args) => SdkCallbackForwarder.Call(Value, c_Prefix, functionName, args);

    public void OnLoginSuccess(HXSession session) => __Call("OnLoginSuccess", [session]);

    public void OnLoginError(HXError error) => __Call("OnLoginError", [error]);

    public void OnResetPasswordSuccess(string sdkUid) => __Call("OnResetPasswordSuccess", [sdkUid]);

    public void OnResetPasswordError(HXError error) => __Call("OnResetPasswordError", [error]);

    /// <summary>
    /// The empty array means the script function gets no arguments.
    /// </summary>
    public void OnLogout() => __Call("OnLogout", Array.Empty<object?>());

    public void OnBindAccountSuccess(HXSession session) => __Call("OnBindAccountSuccess", [session]);

    public void OnBindAccountError(HXError error) => __Call("OnBindAccountError", [error]);

    public void OnBindOrLoginWithAgainConfirm(string sdkUid) => __Call("OnBindOrLoginWithAgainConfirm", [sdkUid]);

    /// <summary>
    /// Arguments are matched by position: a call with true and a session arrives as [true,
    /// session], the flag first.
    /// </summary>
    public void OnBindOrLoginSuccess(bool isBind, HXSession session) => __Call("OnBindOrLoginSuccess", [isBind, session]);

    public void OnBindOrLoginError(HXError error) => __Call("OnBindOrLoginError", [error]);

    public void OnCloseUserCenter() => __Call("OnCloseUserCenter", Array.Empty<object?>());

    /// <summary>
    /// The list goes in as one element, so the script gets three arguments however many entries it
    /// holds.
    /// </summary>
    public void OnGetBindInfoSuccess(string uid, List<HXSocialInfo> socialDetail, string email) => __Call("OnGetBindInfoSuccess", [uid, socialDetail, email]);

    public void OnGetBindInfoError(HXError error) => __Call("OnGetBindInfoError", [error]);

    public void OnResetMobilePasswordSuccess(string message) => __Call("OnResetMobilePasswordSuccess", [message]);

    public void OnResetMobilePasswordError(HXError error) => __Call("OnResetMobilePasswordError", [error]);

    public void OnSendSmsCodeSuccess() => __Call("OnSendSmsCodeSuccess", Array.Empty<object?>());

    public void OnSendSmsCodeError(HXError error) => __Call("OnSendSmsCodeError", [error]);

    public void OnCountryCallingCodeSuccess(string message) => __Call("OnCountryCallingCodeSuccess", [message]);

    public void OnCountryCallingCodeError(HXError error) => __Call("OnCountryCallingCodeError", [error]);

    /// <summary>
    /// Both ids are strings, so the compiler would not notice them swapped; the current one is
    /// fourth, the target fifth.
    /// </summary>
    public void OnSwitchPGSAccountStatus(HXSwitchAccountStatus status, HXAccountType type, bool needLogOut, string currentSdkUid, string targetSdkUid) => __Call("OnSwitchPGSAccountStatus", [status, type, needLogOut, currentSdkUid, targetSdkUid]);

    public void OnOpenUserCenterErrorWithDeletedUser(HXError error, string sdkUid) => __Call("OnOpenUserCenterErrorWithDeletedUser", [error, sdkUid]);

    public void OnUserCenterOpenFailed() => __Call("OnUserCenterOpenFailed", Array.Empty<object?>());
}
