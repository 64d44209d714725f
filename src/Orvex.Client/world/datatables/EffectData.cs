/// <summary>A particle effect: the template that shows it.</summary>
public class EffectData : GameData
{
    protected string m_TemplatePath = "";

    public string TemplatePath => m_TemplatePath;
}
