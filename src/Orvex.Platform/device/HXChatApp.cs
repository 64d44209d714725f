namespace halvora;

/// <summary>The SDK's chat app: sharing and mini programs.</summary>
public static class HXChatApp
{
    public interface IDelegate
    {
        void OnShareSuccess();
        void OnShareError(string message);
        void OnChatLaunchMiniProgramFailCallback(HXError error);
    }

    private static IDelegate? s_Delegate;

    public static void SetDelegate(IDelegate? callback) => s_Delegate = callback;

    public static IDelegate? Delegate => s_Delegate;

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IDelegate> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
