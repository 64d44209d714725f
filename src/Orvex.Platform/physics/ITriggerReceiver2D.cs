namespace Platform.Physics;

/// <summary>A behaviour told when a trigger overlap involving a 2D shape of its object begins and ends.</summary>
public interface ITriggerReceiver2D
{
    void OnTriggerEnter2D(PhysicsShape2D other);
    void OnTriggerExit2D(PhysicsShape2D other);
}
