using Platform;

/// <summary>
/// Calls the table's "TimeUpdate" in a frame where more than <see cref="time"/> seconds of game time
/// have passed since the last call; while the game is paused, game time stands and nothing is called.
/// </summary>
public class ScriptComponentTimeUpdate : ScriptComponentBase
{
    public float time = 1f;
    public float lastTime;

    protected override void OnUpdate()
    {
        var now = Timing.Time;
        if (now - lastTime <= time) return;
        lastTime = now;
        Call("TimeUpdate");
    }
}
