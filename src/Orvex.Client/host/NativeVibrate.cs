using Platform.Device;

/// <summary>
/// Vibration with a type, a length and an amplitude, through the vibration helper of the app's Android
/// side. Made at first use; when making it fails there is no instance, and the next request tries again.
/// </summary>
public sealed class NativeVibrate
{
    private static NativeVibrate? instance;

    private readonly JavaRef androidAcitivity;
    private readonly JavaRef androidInstance;

    public static NativeVibrate Instance => instance ??= new NativeVibrate();

    private NativeVibrate()
    {
        using var player = JavaBridge.FindClass(AndroidStandIn.PlayerClassName);
        androidAcitivity = player.ReadStatic<JavaRef>("currentActivity");
        try
        {
            using var helper = JavaBridge.FindClass(AndroidStandIn.VibrateClassName);
            androidInstance = helper.InvokeStatic<JavaRef>("Instance");
            androidInstance.Invoke("Init", androidAcitivity);
        }
        catch
        {
            androidInstance?.Dispose();
            androidAcitivity.Dispose();
            throw;
        }
    }

    public void CustomVibrate(int type, int millseconds, int amplitude) => androidInstance.Invoke("StartVibrator", type, millseconds, amplitude);
}
