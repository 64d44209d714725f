namespace GameLogic.Actor;

/// <summary>The event ids an actor sends through <see cref="Entity.SendEvent"/>.</summary>
public enum EActorEvent
{
    MoveBegin = 1,
    MoveCancel = 2,
    MoveEnd = 3,
    AOIEnter = 4,
    AOIExit = 5,
    DragBegin = 6,
    DragEnd = 7,
    TeleportBegin = 8,
    TeleportEnd = 9,
}
