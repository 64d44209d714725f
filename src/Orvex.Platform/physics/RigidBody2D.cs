using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The plane's counterpart of <see cref="RigidBody"/>: a kinematic body placed by x and y of the
/// object's world position and turned about z by its angle in degrees.
/// </summary>
public sealed class RigidBody2D : SceneComponent
{
    /// <summary>x and y of the world position; setting it keeps the object's depth.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The world angle about z in degrees.</summary>
    public float Rotation
    {
        get => Transform.EulerAngles.Z;
        set
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    public void MovePosition(Vector2 position) => Position = position;

    public void MoveRotation(float angle) => Rotation = angle;
}
