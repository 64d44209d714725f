using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// One thing under a pointer: a visual of a canvas or a physics shape seen by a camera. Hits sort topmost
/// first (<see cref="UIHitOrder"/>): overlay canvases above camera views, then higher camera depth, then
/// higher sorting order and later-drawn canvases, then later-drawn visuals, then nearer shapes.
/// </summary>
public struct UIHit
{
    public SceneObject? Target;
    /// <summary>The canvas or hit tester that found it.</summary>
    public object? Source;
    public Camera? Camera;
    /// <summary>From an overlay canvas (drawn over every camera).</summary>
    public bool Overlay;
    public int SortingOrder;
    /// <summary>Registration sequence of the canvas; later canvases draw later at equal sorting order.</summary>
    public int Sequence;
    /// <summary>Draw position of the visual within its canvas; physics hits have 0.</summary>
    public int Depth;
    /// <summary>Distance from the camera along the ray (0 for overlay canvases).</summary>
    public float Distance;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 ScreenPosition;
    /// <summary>Order in which the hit was found, the last tie-break.</summary>
    public int Index;

    public readonly bool IsValid => PlatformObject.Exists(Target);

    public override readonly string ToString() => IsValid ? $"{Target!.Name} (depth {Depth}, order {SortingOrder})" : "(no hit)";
}
