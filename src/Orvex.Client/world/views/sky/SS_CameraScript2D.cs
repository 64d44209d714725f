using System.Numerics;
using Platform;

/// <summary>Scrolls its object (a camera, usually) with the movement keys, so the parallax of the 2D skies shows.</summary>
public sealed class SS_CameraScript2D : Behaviour
{
    /// <summary>Units per second at full input.</summary>
    public float scrollSpeed = 5f;

    protected override void OnUpdate()
    {
        var move = new Vector3(InputState.GetAxis("Horizontal"), InputState.GetAxis("Vertical"), 0f) * scrollSpeed * Timing.DeltaTime;
        Transform.Position += Transform.TransformDirection(move);
    }
}
