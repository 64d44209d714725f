/// <summary>
/// Adds one scale, a collider radius and a UI offset to the common actor row.
/// </summary>
public class Actor3DData : ActorData
{
    protected float m_ScaleFactor = 1f;
    protected float m_ColliderRadius = 0.125f;
    protected float m_UIOffset = 3f;

    public float ScaleFactor => m_ScaleFactor;
    public float ColliderRadius => m_ColliderRadius;
    public float UIOffset => m_UIOffset;
}
