using Platform;

/// <summary>The key of a red notification dot, which scripts read to decide whether it shows.</summary>
public class Reddot : SceneComponent
{
    public string key = "";
}
