namespace Platform.Physics;

/// <summary>A behaviour told when a trigger overlap involving a 3D shape of its object begins and ends.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(PhysicsShape other);
    void OnTriggerExit(PhysicsShape other);
}
