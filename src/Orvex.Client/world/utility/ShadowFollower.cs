using System.Numerics;
using Platform;

namespace GameLogic.Utility;

/// <summary>
/// A shadow that follows its named sibling, late in each frame, at a fixed height: the mirror of
/// <see cref="Actor3DShadowFollow"/>, where the shadow is the one that moves itself.
/// </summary>
public sealed class ShadowFollower : Behaviour
{
    public Transform? m_object;
    public string m_followObjName = "";
    public float m_offsetX;
    public float m_offsetZ;
    public float m_fixY = 0.1f;

    protected override void OnLateUpdate()
    {
        if (string.IsNullOrEmpty(m_followObjName)) return;
        if (!PlatformObject.Exists(m_object))
        {
            m_object = Transform.Parent?.Find(m_followObjName);
            if (m_object is null) return;
        }
        var target = m_object!.LocalPosition;
        Transform.LocalPosition = new Vector3(target.X + m_offsetX, m_fixY, target.Z + m_offsetZ);
    }
}
