/// <summary>A timed skeletal effect: its template and animation, how long it plays after its delay, how it sorts and scales.</summary>
public class SkeletalEffectData : GameData
{
    protected string m_TemplatePath = "";
    protected string m_AnimationName = "";
    protected float m_Duration = 1f;
    protected float m_Delay;
    protected int m_SortingOrder = 100;
    protected bool m_Loop;
    protected float m_ScaleFactor = 1f;

    public string TemplatePath => m_TemplatePath;
    public string AnimationName => m_AnimationName;
    public float Duration => m_Duration;
    public float Delay => m_Delay;
    public int SortingOrder => m_SortingOrder;
    public bool Loop => m_Loop;
    public float ScaleFactor => m_ScaleFactor;
}
