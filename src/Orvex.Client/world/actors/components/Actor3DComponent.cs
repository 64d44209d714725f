namespace GameLogic.Actor;

/// <summary>A component of a 3D actor; its context is the owning 3D actor.</summary>
public class Actor3DComponent : ActorComponent
{
    public new Actor3DEntity? Context => base.Context as Actor3DEntity;
}
