using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Rendering;
using Platform.Skeletal;
using Platform.Tweening;

namespace Orvex.Bench;

/// <summary>
/// One headless frame of 10,000 running tweens of mixed kinds (positions, scales, angles, colours,
/// plain numbers, punches) and 100 looping sequences of three tweens each; and the start of a pooled
/// tween. Targets: under 1 ms a frame, no bytes allocated per frame or per pooled start.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBench
{
    private HeadlessHost? m_Host;
    private Transform? m_Pooled;
    private readonly float[] m_Numbers = new float[10_000];

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Tweens.DefaultRecyclable = true;
        var renderers = new SpriteRenderer[64];
        for (int i = 0; i < renderers.Length; i++) renderers[i] = new SceneObject("sprite" + i).AddComponent<SpriteRenderer>();
        for (int i = 0; i < 10_000; i++)
        {
            var transform = new SceneObject("t" + i).Transform;
            Tween t = (i % 6) switch
            {
                0 => transform.LocalMoveTo(new Vector3(i % 7, 1, 0), 1f + i % 5 * 0.1f),
                1 => transform.ScaleTo(1.5f, 0.8f),
                2 => transform.LocalRotateTo(new Vector3(0, 0, 90), 1.2f),
                3 => renderers[i % renderers.Length].ColorTo(new Color(1, 0, 0, 0.5f), 0.9f),
                4 => Number(i),
                _ => transform.PunchScale(new Vector3(0.2f, 0.2f, 0), 1f),
            };
            t.SetLoops(-1, (i & 1) == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        for (int i = 0; i < 100; i++)
        {
            var transform = new SceneObject("s" + i).Transform;
            var s = Tweens.Sequence()
                .Append(transform.LocalMoveTo(Vector3.One, 0.5f))
                .Join(transform.ScaleTo(2f, 0.25f))
                .AppendInterval(0.1f)
                .Append(transform.LocalRotateTo(new Vector3(0, 0, 45), 0.5f))
                .AppendCallback(Nothing);
            s.SetLoops(-1, LoopType.Yoyo);
        }
        m_Pooled = new SceneObject("pooled").Transform;
        for (int i = 0; i < 1000; i++) m_Pooled.MoveTo(Vector3.One, 1f).Kill();
        m_Host.Step(30);
    }

    private static void Nothing() { }

    private Tween Number(int i)
    {
        int k = i;
        return Tweens.To(this, static o => 0f, (o, v) => ((TweenFrameBench)o).m_Numbers[k] = v, 10f, 1.1f);
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [Benchmark]
    public void StartPooledTween() => m_Pooled!.MoveTo(Vector3.One, 1f).Kill();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}

/// <summary>
/// One headless frame of 200 skeletons of 30 bones each playing a looping animation that keys every
/// bone: tracks advance and the skeletons pose. Target: under 2 ms a frame, no bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBench
{
    private HeadlessHost? m_Host;

    /// <summary>A chain of bones, each with a slot of one region, and an animation that turns and moves every bone.</summary>
    public static string ThirtyBones(int bones = 30)
    {
        var b = new StringBuilder();
        b.Append("""{ "bones": [ { "name": "b0" }""");
        for (int i = 1; i < bones; i++) b.Append($$""", { "name": "b{{i}}", "parent": "b{{(i - 1) / 2}}", "x": {{i % 3 * 10}}, "y": 12, "rotation": {{i * 7 % 40}} }""");
        b.Append("""], "slots": [""");
        for (int i = 0; i < bones; i++) b.Append($$"""{{(i > 0 ? "," : "")}}{ "name": "s{{i}}", "bone": "b{{i}}", "attachment": "r" }""");
        b.Append("""], "attachments": {""");
        for (int i = 0; i < bones; i++) b.Append($$"""{{(i > 0 ? "," : "")}}"s{{i}}": { "r": { "region": "r", "width": 10, "height": 10 } }""");
        b.Append("""}, "events": { "e": {} }, "animations": { "move": { "bones": {""");
        for (int i = 0; i < bones; i++)
            b.Append($$"""{{(i > 0 ? "," : "")}}"b{{i}}": { "rotate": [ { "time": 0, "angle": 0, "curve": [ 0.3, 0, 0.7, 1 ] }, { "time": 0.5, "angle": 15 }, { "time": 1, "angle": 0 } ], "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 2, "y": 1 } ] }""");
        b.Append("""} , "events": [ { "time": 0.5, "name": "e" } ] } } }""");
        return b.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var atlas = SkeletonAtlas.Parse("""{ "pages": [ { "image": "p.png", "regions": { "r": { "x": 0, "y": 0, "width": 8, "height": 8 } } } ] }""", _ => new Texture2D(8, 8));
        var asset = new SkeletonDataAsset(ThirtyBones(), [atlas]);
        for (int i = 0; i < 200; i++)
        {
            var view = new SceneObject("skeleton" + i).AddComponent<SkeletonView>();
            view.DataAsset = asset;
            view.AnimationName = "move";
            view.Playback!.Event = static (_, _) => { };
        }
        m_Host.Step(30);
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
