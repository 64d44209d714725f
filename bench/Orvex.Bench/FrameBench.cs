/*
 * Times single frames of two hosts: a headless one that only updates behaviours, and a windowed
 * one that also draws sprites. In both classes the setup creates the host before any scene object
 * and runs it for a while, so the timed method meets a scene already in motion. The cleanup then
 * disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvex.Desktop;
using Platform;
using Platform.Rendering;

namespace Orvex.Bench;

/// <summary>One frame of 10,000 active scene objects with one behaviour each, without a window.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private HeadlessHost? m_Host;

    private sealed class Mover : Behaviour
    {
        private float m_Phase;
        protected override void OnUpdate()
        {
            m_Phase += Timing.DeltaTime;
            // Subtracting keeps the fraction, so 1.01 goes on as 0.01 and the phase stays bounded.
            if (m_Phase > 1f) m_Phase -= 1f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        for (int i = 0; i < 10_000; i++) new SceneObject("o" + i).AddComponent<Mover>();
        m_Host.Step(10);
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}

/// <summary>
/// One frame of 1,000 sprites drawn through the window backend (needs a display: run under xvfb-run);
/// the empty frame gives the fixed cost of clearing and presenting.
/// </summary>
[MemoryDiagnoser]
public class RaylibSpriteFrameBench
{
    private WindowHost? m_Host;

    [Params(0, 1000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "orvex-bench-data");
        m_Host = new WindowHost(720, 1280, "bench", data, null, paced: false);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var texture = new Texture2D(32, 32);
        texture.Fill(Color.White);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        for (int i = 0; i < Sprites; i++)
        {
            var obj = new SceneObject("s" + i);
            // Rows of 25, with integer division choosing the row: sprite 0 sits at (-2.7, -6) and
            // sprite 999 at (2.58, 5.7), inside the camera's half height of 6.4.
            obj.Transform.Position = new Vector3(i % 25 * 0.22f - 2.7f, i / 25 * 0.3f - 6f, 0);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Neighbours differ in order and tint although they share one sprite.
            r.SortingOrder = i % 7;
            r.Color = new Color(i % 3 / 2f, i % 5 / 4f, 1f);
        }
        m_Host.Run(10);
    }

    [Benchmark]
    public void Frame() => m_Host!.Frame();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
