using System.Numerics;

namespace GameLogic.Actor;

/// <summary>Shaped like the move arguments; nothing sends it yet.</summary>
public sealed class GatherArgs : BaseEventArgs
{
    public Vector2 target;
    public Action? onCompleted;

    protected override void OnRecycle()
    {
        target = Vector2.Zero;
        onCompleted = null;
    }
}
