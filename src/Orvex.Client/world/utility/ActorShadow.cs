using System.Numerics;
using Platform;

namespace GameLogic.Utility;

/// <summary>Lays its shadow flat, late in each frame, whatever its parent's rotation.</summary>
public sealed class ActorShadow : Behaviour
{
    public static readonly Vector3 s_DefaultEulerAngles = new(90f, 0f, 0f);

    private static readonly Quaternion s_Flat = Transform.FromEuler(s_DefaultEulerAngles);

    protected override void OnLateUpdate() => Transform.Rotation = s_Flat;
}
