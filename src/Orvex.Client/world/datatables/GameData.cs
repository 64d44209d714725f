/// <summary>A row of an asset data table, keyed by its id.</summary>
public class GameData
{
    protected string m_Description = "";
    protected int m_ID;

    public int ID
    {
        get => m_ID;
        set => m_ID = value;
    }
}
