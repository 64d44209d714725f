using System.Numerics;

namespace GameLogic.Actor;

/// <summary>The arguments of a move request: where to go and what to call on arrival.</summary>
public sealed class MoveArgs : BaseEventArgs
{
    public Vector2 target;
    public Action? onCompleted;

    protected override void OnRecycle()
    {
        target = Vector2.Zero;
        onCompleted = null;
    }
}
