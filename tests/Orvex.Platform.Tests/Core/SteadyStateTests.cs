using System.Collections;
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Core;

/// <summary>A frame of a settled scene must not allocate: garbage per frame turns into hitches on a phone.</summary>
public sealed class SteadyStateTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Spinner : Behaviour
    {
        private static readonly WaitSeconds s_Wait = new(0.05f);
        public float Angle;

        protected override void OnStart() => StartRoutine(Loop());
        protected override void OnUpdate() => Angle += Timing.DeltaTime;
        protected override void OnLateUpdate() => Transform.LocalEulerAngles = new Vector3(0, 0, Angle);

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return s_Wait;
            }
        }
    }

    [Fact]
    public void SettledFramesAllocateNothing()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sprite = Sprite.Create(new Texture2D(8, 8));
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject("s" + i);
            obj.Transform.Position = new Vector3(i % 20 * 0.25f - 2.5f, i / 20 * 0.3f - 4f, 0);
            obj.AddComponent<Spinner>();
            obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        m_Host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.Step(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.Equal(0, perFrame);
        Assert.Equal(500, RenderPipeline.DrawnLastFrame);
    }
}
