namespace Platform.Physics;

/// <summary>What the trigger bookkeeping needs of a 2D or 3D shape.</summary>
internal interface ITriggerShape
{
    int TriggerId { get; }

    bool IsTrigger { get; }
}
