/// <summary>What every actor row has: its template, its resource id, its speed and its shadow.</summary>
public class ActorData : GameData
{
    /// <summary>The bundle path of the model template.</summary>
    protected string m_TemplatePath = "";
    protected string m_ResourceID = "";
    protected float m_MoveSpeed = 1f;
    protected float m_ShadowRadius = 0.5f;

    public string TemplatePath => m_TemplatePath;
    public string ResourceID => m_ResourceID;
    public float MoveSpeed => m_MoveSpeed;
    public float ShadowRadius => m_ShadowRadius;
}
