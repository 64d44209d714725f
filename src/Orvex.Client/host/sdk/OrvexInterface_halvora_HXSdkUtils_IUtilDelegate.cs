using halvora;
using Orvex;

/// <summary>
/// Forwards the SDK's device utility callbacks to the functions of the same names in the script table
/// <see cref="Value"/>, with the table as `this`. Scripts create it and register it with the module.
/// </summary>
public class OrvexInterface_halvora_HXSdkUtils_IUtilDelegate : HXSdkUtils.IUtilDelegate
{
    private const string c_Prefix = "ScriptInterce Call is error Type:OrvexInterface_halvora_HXSdkUtils_IUtilDelegate  Function:";

    /// <summary>The table that receives the callbacks; the null value until a script sets it.</summary>
    public ScriptValue Value { get; set; }

    /// <summary>Calls the table's function of that name (<see cref="SdkCallbackForwarder.Call"/>).</summary>
    public ScriptValue __Call(string functionName, object?[] args) => SdkCallbackForwarder.Call(Value, c_Prefix, functionName, args);

    public void OnRequestIDFATrackingAuthorization(HXIDFAAuthorizationStatus status) => __Call("OnRequestIDFATrackingAuthorization", [status]);

    public void OnRequestPermissionResult(Dictionary<string, object> result) => __Call("OnRequestPermissionResult", [result]);

    public void clipPhotoPathSuccess(string path) => __Call("clipPhotoPathSuccess", [path]);

    public void clipPhotoPathFailed(HXError error) => __Call("clipPhotoPathFailed", [error]);

    public void compressedPictureResult(HXError error, string path, string size) => __Call("compressedPictureResult", [error, path, size]);

    public void showPictureCallback(HXError error) => __Call("showPictureCallback", [error]);

    public void openGalleryCallback(HXError error, string path) => __Call("openGalleryCallback", [error, path]);

    public void OnQueryDeviceLevelSuccess(string message) => __Call("OnQueryDeviceLevelSuccess", [message]);

    public void OnQueryDeviceLevelFail() => __Call("OnQueryDeviceLevelFail", Array.Empty<object?>());
}
