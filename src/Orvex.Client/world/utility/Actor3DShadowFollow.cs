using System.Numerics;
using Platform;

namespace GameLogic.Utility;

/// <summary>
/// Keeps the sibling shadow "ActorShadow" under the model at a fixed height, late in each frame, while
/// the model moves and jumps.
/// </summary>
public sealed class Actor3DShadowFollow : Behaviour
{
    public static readonly string s_ActorShadowName = "ActorShadow";

    public Transform? m_shadow;
    public float m_offsetX;
    public float m_offsetZ;
    public float m_fixY = 0.1f;

    protected override void OnLateUpdate()
    {
        if (!PlatformObject.Exists(m_shadow))
        {
            m_shadow = Transform.Parent?.Find(s_ActorShadowName);
            if (m_shadow is null) return;
        }
        var own = Transform.LocalPosition;
        m_shadow!.LocalPosition = new Vector3(own.X + m_offsetX, m_fixY, own.Z + m_offsetZ);
    }
}
