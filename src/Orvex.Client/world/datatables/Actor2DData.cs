/*
 * Adds a 2D actor's scales, collider box and UI offset to the common actor row, readable from
 * outside only through getters.
 */
using System.Numerics;

public class Actor2DData : ActorData
{
    protected float m_ScaleFactor2D = 1f;
    protected float m_ScaleFactor3D = 1f;
    protected Vector2 m_ColliderSize = new(0.3f, 0.3f);
    protected float m_ColliderYOffset;
    protected float m_UIOffset;

    /// <summary>
    /// Gives the 2D scale; the 3D one is separate.
    /// </summary>
    public float ScaleFactor => m_ScaleFactor2D;
    public float ScaleFactor3D => m_ScaleFactor3D;
    public Vector2 ColliderSize => m_ColliderSize;
    public float ColliderYOffset => m_ColliderYOffset;
    public float UIOffset => m_UIOffset;
}
