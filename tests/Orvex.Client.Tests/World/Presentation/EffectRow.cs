namespace Orvex.Client.Tests.World.Presentation;

/// <summary>A skeletal-effect row made in code, for tests that need no packed table.</summary>
public sealed class EffectRow : SkeletalEffectData
{
    public EffectRow(int id, float delay, float duration, string template = "Effect/boom.prefab", float scale = 1f, bool loop = false, int order = 100)
    {
        m_ID = id;
        m_Delay = delay;
        m_Duration = duration;
        m_TemplatePath = template;
        m_AnimationName = "boom";
        m_ScaleFactor = scale;
        m_Loop = loop;
        m_SortingOrder = order;
    }

    /// <summary>Makes these rows the effect table.</summary>
    public static void Install(params EffectRow[] rows) =>
        TGameData<SkeletalEffectData>.s_DataDict = rows.ToDictionary(r => r.ID, r => (SkeletalEffectData)r);
}
