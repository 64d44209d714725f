namespace GameLogic.AnimState;

/// <summary>One registration of <see cref="AnimStateEventMgr"/>: a callback for an event of an animated object.</summary>
public sealed class AnimStateEvent
{
    /// <summary>The instance id of the animated object.</summary>
    public int targetID;
    public int eventID;
    public Action<int, object?>? callback;

    /// <summary>Handed back to the callback.</summary>
    public object? args;
}
