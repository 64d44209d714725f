using Platform;

/// <summary>Calls the table's "FrameUpdate" in frames whose number is a multiple of <see cref="frame"/> (every frame for 0 or less).</summary>
public class ScriptComponentFrameUpdate : ScriptComponentBase
{
    public int frame = 3;

    protected override void OnUpdate()
    {
        if (frame <= 0 || Timing.FrameCount % frame == 0) Call("FrameUpdate");
    }
}
