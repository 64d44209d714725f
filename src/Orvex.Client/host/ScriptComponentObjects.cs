using Platform;

/// <summary>
/// Named objects filled in when a screen is authored, handed to the table of the script component on
/// the same object when it is bound: each becomes a member of the table.
/// </summary>
public class ScriptComponentObjects : SceneComponent
{
    public sealed class Value
    {
        public string name = "";
        public PlatformObject? value;
    }

    public List<Value> values = [];
}
