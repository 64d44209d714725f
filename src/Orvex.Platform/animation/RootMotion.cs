using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Where an animator puts the motion of a model's root: each step it reports the root's change of
/// position and rotation (world space), which this adds to <see cref="Offset"/> and <see cref="Turn"/>.
/// With listeners on <see cref="Moved"/> they decide what the motion does (they read
/// <see cref="DeltaPosition"/>); without any, and with <see cref="ApplyToTransform"/>, the object
/// moves and turns by it.
/// </summary>
public sealed class RootMotion : Behaviour
{
    /// <summary>The root's change of position in the last reported step.</summary>
    public Vector3 DeltaPosition { get; private set; }

    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>All reported position changes since the last <see cref="ResetOffset"/>.</summary>
    public Vector3 Offset { get; private set; }

    public Quaternion Turn { get; private set; } = Quaternion.Identity;

    public bool ApplyToTransform { get; set; } = true;

    /// <summary>Runs after each report, on the main thread, inside the animator's step.</summary>
    public event Action? Moved;

    /// <summary>Called by the animator once per step in which the root moved.</summary>
    public void Report(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        DeltaPosition = deltaPosition;
        DeltaRotation = deltaRotation;
        Offset += deltaPosition;
        Turn = Quaternion.Normalize(deltaRotation * Turn);
        var moved = Moved;
        if (moved is not null)
        {
            try { moved(); }
            catch (Exception e) { PlatformLog.Exception(e); }
            return;
        }
        if (!ApplyToTransform) return;
        var t = Transform;
        t.Position += deltaPosition;
        t.Rotation = deltaRotation * t.Rotation;
    }

    public void ResetOffset()
    {
        Offset = Vector3.Zero;
        Turn = Quaternion.Identity;
    }
}
