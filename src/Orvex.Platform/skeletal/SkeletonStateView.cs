using Platform.Animation;

namespace Platform.Skeletal;

/// <summary>
/// A skeleton in the world posed by the <see cref="StateAnimator"/> on the same object: each layer's
/// state plays the skeleton animation named like the state's clip (or the state itself) at the state's
/// time, looping as the state does, and a transition blends the two states' animations. Events of those
/// animations fire through <see cref="Event"/> as the state time passes them.
/// </summary>
public sealed class SkeletonStateView : SkeletonRenderer
{
    private StateAnimator? m_Animator;
    private string?[] m_LastState = new string?[2];
    private float[] m_LastTime = new float[2];

    /// <summary>The animator that drives the skeleton: the object's own.</summary>
    public StateAnimator? Animator => m_Animator is { } a && !a.IsDestroyed ? a : m_Animator = SceneObject.GetComponent<StateAnimator>();

    /// <summary>
    /// Whether the frame's animation pass poses the skeleton from the animator; switched off, the
    /// skeleton holds the pose it has and still draws (the animator itself runs on).
    /// </summary>
    public bool Posing { get; set; } = true;

    /// <summary>Called with each event of a playing animation as the state time passes it.</summary>
    public Action<SkeletonStateView, SkeletonEvent>? Event { get; set; }

    /// <summary>Switches layer 0 to the named state from its start and shows it at once; false without an animator or such a state.</summary>
    public bool PlayState(string stateName)
    {
        var animator = Animator;
        if (animator is null || !animator.Play(stateName, 0, 0f)) return false;
        animator.Update(0f);
        Pose();
        return true;
    }

    /// <summary>The skeleton animation a state plays, or null.</summary>
    public SkeletonClip? ClipOf(AnimatorState? state) =>
        state is null || SkeletonData is not { } data ? null : data.FindClip(state.Clip?.Name ?? state.Name) ?? data.FindClip(state.Name);

    private protected override void Initialized() => Pose();

    private protected override void CopiedViewState()
    {
        m_Animator = null;
        m_LastState = new string?[m_LastState.Length];
        m_LastTime = new float[m_LastTime.Length];
    }

    private protected override void Advance(float scaledDelta, float unscaledDelta)
    {
        if (Posing) Pose();
    }

    /// <summary>Poses the skeleton from the animator as it stands now.</summary>
    public void Pose()
    {
        if (Skeleton is not { } skeleton) return;
        skeleton.SetToSetupPose();
        var animator = Animator;
        if (animator is not null)
        {
            int layers = animator.LayerCount;
            if (m_LastState.Length < layers)
            {
                Array.Resize(ref m_LastState, layers);
                Array.Resize(ref m_LastTime, layers);
            }
            for (int li = 0; li < layers; li++)
            {
                if (!animator.GetPlayback(li, out var current, out float currentTime, out var next, out float nextTime, out float weight)) continue;
                float layerWeight = animator.GetLayerWeight(li);
                var clip = ClipOf(current);
                clip?.Apply(skeleton, currentTime, current!.IsLooping, layerWeight);
                if (next is not null) ClipOf(next)?.Apply(skeleton, nextTime, next.IsLooping, layerWeight * weight);
                FireEvents(li, current!, clip, currentTime);
            }
        }
        skeleton.UpdateWorldTransform();
    }

    private void FireEvents(int layer, AnimatorState state, SkeletonClip? clip, float time)
    {
        bool fresh = m_LastState[layer] != state.Name || time < m_LastTime[layer];
        float previous = fresh ? 0f : m_LastTime[layer];
        m_LastState[layer] = state.Name;
        m_LastTime[layer] = time;
        if (clip is null || Event is null || clip.Events.Count == 0) return;
        clip.FireCrossed(previous, time, state.IsLooping, fresh, this, static (view, e) =>
        {
            try { view.Event?.Invoke(view, e); }
            catch (Exception ex) { PlatformLog.Exception(ex); }
        });
    }
}
