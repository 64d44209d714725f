/// <summary>Calls the table's "FixedUpdate" every fixed time step; added only when the table defines it.</summary>
public class ScriptComponentFixedUpdate : ScriptComponentBase
{
    protected override void OnFixedUpdate() => Call("FixedUpdate");
}
