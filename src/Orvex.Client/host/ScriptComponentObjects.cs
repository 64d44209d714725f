using Platform;
using Platform.UI;

/// <summary>
/// Named objects and button clicks filled in when a screen is authored, handed to the table of the
/// script component on the same object when it is bound: each value becomes a member of the table,
/// each click calls the table function it names.
/// </summary>
public class ScriptComponentObjects : SceneComponent
{
    public sealed class Value
    {
        public string name = "";
        public PlatformObject? value;
    }

    public sealed class Click
    {
        public UIButton? button;
        public string click = "";
        public bool keepClick;
        public bool mute;
        public string args = "";
    }

    public List<Value> values = [];

    public List<Click> clicks = [];
}
