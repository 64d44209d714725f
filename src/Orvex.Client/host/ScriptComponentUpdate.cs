/// <summary>Calls the table's "Update" every frame; added only when the table defines it.</summary>
public class ScriptComponentUpdate : ScriptComponentBase
{
    protected override void OnUpdate() => Call("Update");
}
