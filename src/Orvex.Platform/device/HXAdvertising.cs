namespace halvora;

/// <summary>The SDK's advertising module: common advertising results and ad income notices.</summary>
public static class HXAdvertising
{
    /// <summary>The kind of advertisement an income notice is about.</summary>
    public enum HXAdvertisingDuty
    {
        Banner = 0,
        Interstitial = 1,
        RewardedVideo = 2,
        Native = 3,
    }

    public interface IHXAdvertisingCallback
    {
        void OnAdvertisingCommon(string result);

        /// <summary>The game may hand back the data, changed or not; null tells the SDK nothing.</summary>
        AdIncommeData? OnAdIncomeNotice(AdIncommeData data, string adunitId, HXAdvertisingDuty type);
    }

    private static IHXAdvertisingCallback? s_Delegate;

    public static void SetDelegate(IHXAdvertisingCallback? callback) => s_Delegate = callback;

    public static IHXAdvertisingCallback? Delegate => s_Delegate;

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IHXAdvertisingCallback> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
