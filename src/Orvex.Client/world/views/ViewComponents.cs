using Platform.Assets;

/// <summary>
/// The view components that content templates may name: the sky generators, their viewing controllers
/// and the camera post effects. Registered with the other presentation types before the resource
/// manager loads any content (registering again is harmless).
/// </summary>
public static class ViewComponents
{
    public static void Register()
    {
        ComponentTypes.Register<SS_Noise2D>();
        ComponentTypes.Register<SS_Noise3D>();
        ComponentTypes.Register<SS_Noise3DWarp>();
        ComponentTypes.Register<SS_Starfield3DWarp>();
        ComponentTypes.Register<SS_Starfield2D>();
        ComponentTypes.Register<SS_Starfield3D>();
        ComponentTypes.Register<SS_Starfield3DProcedural>();
        ComponentTypes.Register<SS_GradientGenerator>();
        ComponentTypes.Register<SS_CameraScript2D>();
        ComponentTypes.Register<SS_CameraScript3D>();
        ComponentTypes.Register<ColorGradingBloomHDR>();
        ComponentTypes.Register<CameraBloomCopyURP>();
    }
}
