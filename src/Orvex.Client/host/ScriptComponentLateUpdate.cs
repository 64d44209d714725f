/// <summary>Calls the table's "LateUpdate" late in every frame; added only when the table defines it.</summary>
public class ScriptComponentLateUpdate : ScriptComponentBase
{
    protected override void OnLateUpdate() => Call("LateUpdate");
}
