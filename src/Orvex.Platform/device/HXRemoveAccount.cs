/*
 * Keeps a single static delegate for account-removal callbacks and passes queued calls to it.
 * Raise gives HXSdk.Deliver a lambda that reads s_Delegate only when the queued action runs on the
 * main thread. A delegate registered after Raise but before that moment therefore still gets the
 * callback, and a replaced one does not.
 */
namespace halvora;

/// <summary>The SDK's account removal.</summary>
public static class HXRemoveAccount
{
    public interface IDelegate
    {
        void OnRequestAccountRemovalStatusCallback(string sdkUid, HXAccountRemoveGeneralStatus accountRemoveGeneralStatus, int accountRemoveStatus, HXError error);
        void OnRevokeAccountRemovalCallback(string sdkUid, HXAccountRemoveGeneralStatus accountRemoveGeneralStatus, int accountRemoveStatus, HXError error);
        void OnRequestValidSocialListCallback(List<HXAccountType> typeList, HXError error);
        void OnVerifyUserIdentityCallback(HXBaseRemovalAccountInfo info, HXError error);
        void OnRemoveAccountCallback(string sdkUid, HXAccountRemoveGeneralStatus accountRemoveGeneralStatus, int accountRemoveStatus, HXError error);
        void OnClickUserCenterDeleteAction();
        void OnUserAccountDeleteProcessUICallback(HXError error, string sdkUid);
        void OnCloseUserCenterDeleteAccountUsingGameUI();
    }

    private static IDelegate? s_Delegate;

    /// <summary>
    /// Replaces the earlier delegate; null unregisters it, and callbacks still queued then do
    /// nothing when they run.
    /// </summary>
    public static void SetRemoveAccountDelegate(IDelegate? callback) => s_Delegate = callback;

    public static IDelegate? Delegate => s_Delegate;

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IDelegate> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
