namespace halvora;

/// <summary>The SDK's anti-addiction and real-name checks.</summary>
public static class HXCNAntiAddiction
{
    public interface IDelegate
    {
        void OnAntiAddictioncCallable(bool isPlayable, AntiAddictionVerificationBean bean);
        void OnRealNameAuthSuccess();
        void OnRealNameAuthError(HXError error);
    }

    private static IDelegate? s_Delegate;

    public static void SetDelegate(IDelegate? callback) => s_Delegate = callback;

    public static IDelegate? Delegate => s_Delegate;

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IDelegate> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
