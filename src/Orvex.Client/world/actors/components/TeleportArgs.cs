using System.Numerics;

namespace GameLogic.Actor;

/// <summary>The arguments of a teleport request: where to appear and what to call when it is done.</summary>
public sealed class TeleportArgs : BaseEventArgs
{
    public Vector2 target;
    public Action? onCompleted;

    protected override void OnRecycle()
    {
        target = Vector2.Zero;
        onCompleted = null;
    }
}
