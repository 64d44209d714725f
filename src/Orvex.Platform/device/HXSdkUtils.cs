namespace halvora;

/// <summary>The SDK's device utilities: permissions, tracking authorisation, photos and the device level.</summary>
public static class HXSdkUtils
{
    public interface IUtilDelegate
    {
        void OnRequestIDFATrackingAuthorization(HXIDFAAuthorizationStatus status);
        void OnRequestPermissionResult(Dictionary<string, object> result);
        void clipPhotoPathSuccess(string path);
        void clipPhotoPathFailed(HXError error);
        void compressedPictureResult(HXError error, string path, string size);
        void showPictureCallback(HXError error);
        void openGalleryCallback(HXError error, string path);
        void OnQueryDeviceLevelSuccess(string message);
        void OnQueryDeviceLevelFail();
    }

    private static IUtilDelegate? s_Delegate;

    public static void SetUtilDelegate(IUtilDelegate? callback) => s_Delegate = callback;

    public static IUtilDelegate? Delegate => s_Delegate;

    /// <summary>The device utilities' own main-thread queue; the same one as the core module's.</summary>
    public static void MainThreadEnqueue(Action action) => HXSdk.MainThreadEnqueue(action);

    /// <summary>Delivers a callback to the registered delegate on the main thread, as the SDK does.</summary>
    public static void Raise(Action<IUtilDelegate> callback) => HXSdk.Deliver(() => s_Delegate, callback);
}
