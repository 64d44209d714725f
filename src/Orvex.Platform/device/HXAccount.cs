/*
 * Keeps the one delegate that receives account events and forwards events to it. The game
 * registers through SetDelegate, and whoever produces an event calls Raise with a lambda that
 * picks the callback and its arguments. Raise leaves the delivery to HXSdk.Deliver.
 */
namespace halvora;

/// <summary>The SDK's account module: login, binding, user centre and account switching.</summary>
public static class HXAccount
{
    /// <summary>
    /// An implementer has to supply every callback, since none has a default body.
    /// </summary>
    public interface IDelegate
    {
        void OnLoginSuccess(HXSession session);
        void OnLoginError(HXError error);
        void OnResetPasswordSuccess(string sdkUid);
        void OnResetPasswordError(HXError error);
        void OnLogout();
        void OnBindAccountSuccess(HXSession session);
        void OnBindAccountError(HXError error);
        void OnBindOrLoginWithAgainConfirm(string sdkUid);
        void OnBindOrLoginSuccess(bool isBind, HXSession session);
        void OnBindOrLoginError(HXError error);
        void OnCloseUserCenter();
        void OnGetBindInfoSuccess(string uid, List<HXSocialInfo> socialDetail, string email);
        void OnGetBindInfoError(HXError error);
        void OnResetMobilePasswordSuccess(string message);
        void OnResetMobilePasswordError(HXError error);
        void OnSendSmsCodeSuccess();
        void OnSendSmsCodeError(HXError error);
        void OnCountryCallingCodeSuccess(string message);
        void OnCountryCallingCodeError(HXError error);
        void OnSwitchPGSAccountStatus(HXSwitchAccountStatus status, HXAccountType type, bool needLogOut, string currentSdkUid, string targetSdkUid);
        void OnOpenUserCenterErrorWithDeletedUser(HXError error, string sdkUid);
        void OnUserCenterOpenFailed();
    }

    /// <summary>
    /// Null while nobody is registered. Setting a new delegate replaces the previous one, and
    /// setting null unregisters it.
    /// </summary>
    private static IDelegate? s_Delegate;

    public static void SetDelegate(IDelegate? callback) => s_Delegate = callback;

    public static IDelegate? Delegate => s_Delegate;

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IDelegate> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
