using System.Numerics;
using Platform;
using Platform.Animation;

namespace Orvex.Platform.Tests.Animation;

/// <summary>Root motion reported by an animator: accumulated, handed to listeners, or else applied.</summary>
public sealed class RootMotionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void ReportsAccumulateAndMoveTheObjectWithoutListeners()
    {
        var model = new SceneObject("model");
        model.Transform.Position = new Vector3(1, 0, 0);
        var motion = model.AddComponent<RootMotion>();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
        motion.Report(new Vector3(0, 0, 0.5f), turn);
        motion.Report(new Vector3(0.25f, 0, 0.5f), Quaternion.Identity);
        Assert.Equal(new Vector3(0.25f, 0, 1f), motion.Offset);
        Assert.Equal(new Vector3(0.25f, 0, 0.5f), motion.DeltaPosition);
        Assert.Equal(new Vector3(1.25f, 0, 1f), model.Transform.Position);
        Assert.True(Quaternion.Dot(turn, model.Transform.Rotation) > 0.9999f);

        motion.ResetOffset();
        motion.ApplyToTransform = false;
        motion.Report(Vector3.UnitX, Quaternion.Identity);
        Assert.Equal(Vector3.UnitX, motion.Offset);
        Assert.Equal(new Vector3(1.25f, 0, 1f), model.Transform.Position);
    }

    [Fact]
    public void ListenersDecideWhatTheMotionDoes()
    {
        var model = new SceneObject("model");
        var motion = model.AddComponent<RootMotion>();
        var heard = new List<Vector3>();
        motion.Moved += () => heard.Add(motion.DeltaPosition);
        motion.Report(new Vector3(0, 0.1f, 0.3f), Quaternion.Identity);
        Assert.Equal([new Vector3(0, 0.1f, 0.3f)], heard);
        Assert.Equal(Vector3.Zero, model.Transform.Position);
    }
}
