namespace GameLogic.Actor;

/// <summary>The animation state names every actor model has.</summary>
public static class ActorDefine
{
    public static readonly string s_AnimIdle = "Idle";
    public static readonly string s_AnimMove = "Move";
    public static readonly string s_AnimGather = "Gather";
}
