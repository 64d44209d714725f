namespace GameLogic.Actor;

/// <summary>A component of an actor; its context is the owning actor.</summary>
public class ActorComponent : Component
{
    public new ActorEntityBase? Context => base.Context as ActorEntityBase;
}
