using System.Numerics;
using Platform;

/// <summary>
/// Plays the short skeletal effects of the skeletal-effect table on game time: each waits for its row's
/// delay, shows its pooled object, and is stopped and recycled once delay plus duration have passed
/// since it was requested (checked once per update, so pausing game time holds every effect where it
/// is). Effects go under the shared root "Effect" or under a given parent; scripts stop them early by
/// the id they got. Main thread only.
/// </summary>
public sealed class EffectMgr : GameLogic.Singleton<EffectMgr>
{
    private static Transform? m_Root;

    // Running and waiting effects, in start order.
    private readonly List<EffectSkeletal> m_EffectList = [];

    /// <summary>The scene-root object "Effect", made on first use and again when it is gone.</summary>
    public static Transform EffectRoot
    {
        get
        {
            if (!PlatformObject.Exists(m_Root)) m_Root = new SceneObject("Effect").Transform;
            return m_Root!;
        }
    }

    /// <summary>How many effects are listed (waiting or showing).</summary>
    public int Count => m_EffectList.Count;

    /// <summary>Starts the effect of row <paramref name="effectID"/> under <see cref="EffectRoot"/> at (x, y) of the point; its id, or -1 without such a row.</summary>
    public int PlaySkeletalEffect(int effectID, Vector3 position) =>
        Start(effectID, new Vector2(position.X, position.Y), EffectRoot);

    /// <summary>Starts the effect of row <paramref name="effectID"/> at the local origin of <paramref name="parent"/>; its id, or -1 without such a row.</summary>
    public int PlaySkeletalEffect(int effectID, Transform parent) => Start(effectID, Vector2.Zero, parent);

    private int Start(int effectID, Vector2 position, Transform parent)
    {
        // One lookup, and no table error logged for a missing row: the caller gets -1.
        if (!TGameData<SkeletalEffectData>.GetDict().TryGetValue(effectID, out var row)) return -1;
        var effect = GameLogic.TPoolClass<EffectSkeletal>.Get();
        effect.data = row;
        effect.startTime = Timing.Time;
        effect.position = position;
        effect.parent = parent;
        effect.played = false;
        if (row.Delay <= 0f)
        {
            try
            {
                effect.Play();
            }
            catch
            {
                Recycle(effect);
                throw;
            }
        }
        m_EffectList.Add(effect);
        return effect.ID;
    }

    /// <summary>Stops and recycles the listed effect with that id; nothing when none is listed.</summary>
    public void StopSkeletalEffect(int instanceID)
    {
        for (int i = 0; i < m_EffectList.Count; i++)
        {
            var effect = m_EffectList[i];
            if (effect.ID != instanceID) continue;
            m_EffectList.RemoveAt(i);
            Recycle(effect);
            return;
        }
    }

    /// <summary>The per-frame step: shows each effect whose delay has passed and ends each one past delay plus duration.</summary>
    public void OnUpdate(float deltaTime)
    {
        float now = Timing.Time;
        // The count is read anew at each step: a removed entry's place is taken by the next one.
        for (int i = 0; i < m_EffectList.Count; i++)
        {
            var effect = m_EffectList[i];
            var row = effect.data!;
            float t = now - effect.startTime;
            if (effect.played)
            {
                if (t < row.Delay + row.Duration) continue;
                m_EffectList.RemoveAt(i--);
                Recycle(effect);
            }
            else if (t >= row.Delay)
            {
                try
                {
                    effect.Play();
                }
                catch (Exception e)
                {
                    // A template that does not load would fail again every frame: the effect is dropped.
                    logger.error("[EffectMgr] 特效播放失败 " + row.ID + ": " + e.Message);
                    m_EffectList.RemoveAt(i--);
                    Recycle(effect);
                }
            }
        }
    }

    private static void Recycle(EffectSkeletal effect)
    {
        effect.Stop();
        GameLogic.TPoolClass<EffectSkeletal>.Recycle(effect);
    }

    /// <summary>Particle effects are not played.</summary>
    public void PlayParticleEffect(int effectID, Vector3 position) { }

    /// <summary>
    /// Forgets every listed effect without stopping or recycling it: objects already shown stay where
    /// they are, as the callers of this expect.
    /// </summary>
    public void ClearData() => m_EffectList.Clear();
}
