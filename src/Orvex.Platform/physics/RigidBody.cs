using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A body that scripts and tweens move through the physics side of an object. The layer has no
/// dynamics: every body is kinematic, so a move places the object at once and its shapes follow it.
/// </summary>
public sealed class RigidBody : SceneComponent
{
    /// <summary>World position of the object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>World rotation of the object.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;
}
