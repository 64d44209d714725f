/// <summary>Calls the table's "OnGUI" in every immediate-mode GUI pass; added only when the table defines it.</summary>
public class ScriptComponentOnGUI : ScriptComponentBase
{
    protected override void OnGui() => Call("OnGUI");
}
