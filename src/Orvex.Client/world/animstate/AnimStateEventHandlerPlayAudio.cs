using Platform;
using Platform.Animation;
using Platform.Audio;

namespace GameLogic.AnimState;

/// <summary>Plays the audio clip at <see cref="m_AudioClip"/> ("bundle/clip.wav") at the trigger, through the sound manager.</summary>
public sealed class AnimStateEventHandlerPlayAudio : AnimStateEventHandler
{
    public string m_AudioClip = "";
    public float m_Delay;
    public float m_Volume = 1f;

    // The clip of the path loaded last, so a state that loops does not look it up again every cycle.
    private string? m_LoadedPath;
    private AudioClip? m_Clip;

    public override void OnFire(StateAnimator animator, StateInfo stateInfo, int layerIndex)
    {
        if (m_LoadedPath != m_AudioClip || !PlatformObject.Exists(m_Clip))
        {
            m_Clip = Engine.LoadAsset<AudioClip>(m_AudioClip);
            m_LoadedPath = m_AudioClip;
        }
        SoundManager.Instance.PlaySound(m_Clip, m_Delay, m_Volume);
    }
}
