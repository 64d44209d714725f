namespace halvora;

/// <summary>The SDK's push notifications.</summary>
public static class HXPush
{
    public interface IDelegate
    {
        void OnReceiveNotificationMessage(string channel, int isAppInForeground, string message);
        void OnPushNotificationClickBack(string message);
        void OnNotificationAuthorizationStatus(HXNotificationAuthorizationStatus status);
        void OnGetNotificationAuthorizationStatus(HXNotificationAuthorizationStatus status);
        void OnSdkPushRegisterReadyMessage(bool isRegister, string pushToken);
    }

    private static IDelegate? s_Delegate;

    public static void SetDelegate(IDelegate? callback) => s_Delegate = callback;

    public static IDelegate? Delegate => s_Delegate;

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IDelegate> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
