/// <summary>A short key that scripts may use in place of a text id on a <see cref="UIString"/>.</summary>
public class UIStringValue
{
    public string key = "";
    public string id = "";
}
