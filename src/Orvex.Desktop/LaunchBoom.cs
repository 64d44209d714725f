using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Desktop;

/// <summary>
/// On the launch scene, a click on the world (not on the interface) sets off the sample's "boom" effect
/// there, from its pool, with its sound. Only with packed content, whose effect table has the row.
/// </summary>
public sealed class LaunchBoom : Behaviour
{
    public const int BoomEffect = 1;

    private Platform.Audio.AudioClip? m_Sound;

    /// <summary>The behaviour on its own object, or null when no content with the effect row is mounted.</summary>
    public static LaunchBoom? Create()
    {
        if (Program.ContentFolder is null) return null;
        try
        {
            if (!TGameData<SkeletalEffectData>.HasData(BoomEffect)) return null;
        }
        catch (InvalidOperationException e)
        {
            // The content has no effect table: the scene goes without booms.
            PlatformLog.Warning($"The sample boom is not set off by clicks: {e.Message}");
            return null;
        }
        _ = Game.MainSceneObject; // the host object that ticks the effects
        if (SoundManager.DefaultSoundSource is null) SoundManager.Instance.Initialize();
        var boom = new SceneObject("LaunchBoom").AddComponent<LaunchBoom>();
        boom.m_Sound = ResourceManager.Instance.LoadAudio("sounds", "boom");
        return boom;
    }

    protected override void OnUpdate()
    {
        if (!InputState.GetButtonDown(0) || UIEventSystem.Current?.IsPointerOverUI() == true) return;
        if (Camera.Main is not { } camera) return;
        var pointer = InputState.PointerPosition;
        var at = camera.ScreenToWorldPoint(new Vector3(pointer, 0f));
        EffectMgr.Instance.PlaySkeletalEffect(BoomEffect, at);
        SoundManager.Instance.PlaySound(m_Sound);
    }
}
