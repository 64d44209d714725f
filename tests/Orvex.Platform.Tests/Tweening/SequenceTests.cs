/*
 * Plays sequences on a headless host and compares what the tweens wrote with hand-worked frames.
 * Make ties a tween to one slot of m_Values, Build arranges such tweens by layout name, and Frame
 * advances the host once and prints the slots. Tests about callbacks collect them in m_Log instead
 * and compare the whole order. xUnit creates a new instance for each test case, so host, values
 * and log start fresh and Dispose ends the host afterwards.
 */
using Platform;
using Platform.Tweening;

namespace Orvex.Platform.Tests.Tweening;

/// <summary>Sequences of three linear tweens a, b, c (each from 0 to 1) in frames of a quarter second.</summary>
public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly float[] m_Values = new float[3];
    private readonly List<string> m_Log = [];

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The index is a parameter, so the getter and setter of each call capture their own copy.
    /// Linear easing replaces the default so that a frame's value is simply elapsed time over
    /// duration.
    /// </summary>
    private Tweener<float> Make(int i, float duration)
    {
        var t = Tweens.To(() => m_Values[i], v => m_Values[i] = v, 1f, duration);
        t.Ease = Ease.Linear;
        return t;
    }

    private string Frame()
    {
        m_Host.Step();
        // The format rounds to two decimals, which hides float error, and the invariant culture
        // keeps the decimal point the expected strings use.
        return string.Join(" ", m_Values.Select(v => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The names must match the InlineData strings exactly; one that fits no case returns an empty
    /// sequence.
    /// </summary>
    private Sequence Build(string layout)
    {
        var s = Tweens.Sequence();
        switch (layout)
        {
            case "append join insert": // a 0-1, b 0-0.5 beside it, c 2-3
                // Join starts b where the last appended tween starts, while Insert takes an
                // absolute time. The gap from 1 to 2 stays in the sequence, so the duration is 2 +
                // 1 = 3.
                s.Append(Make(0, 1f)).Join(Make(1, 0.5f)).Insert(2f, Make(2, 1f));
                break;
            case "prepend and intervals": // c 0-0.5, a 0.5-1.5, pause, b 2-2.5
                // Prepend is called last but plays first: it shifts everything already placed by
                // 0.5, so the total is 0.5 + 1 + 0.5 + 0.5 = 2.5.
                s.Append(Make(0, 1f)).AppendInterval(0.5f).Append(Make(1, 0.5f)).Prepend(Make(2, 0.5f));
                break;
            case "delays and loops inside": // a 0.5-1 after its delay, b twice 0.25 yoyo 1-1.5
                var a = Make(0, 0.5f);
                a.Delay = 0.5f;
                var b = Make(1, 0.25f);
                b.SetLoops(2, LoopType.Yoyo);
                // An item's delay and loops count towards its place: 0.5 + 0.5 + 2 * 0.25 = 1.5.
                s.Append(a).Append(b);
                break;
            case "restart loops":
                // The sequence's own loops are not part of its Duration, which stays 1 although it
                // plays for 2 seconds.
                s.Append(Make(0, 0.5f)).Append(Make(1, 0.5f)).SetLoops(2, LoopType.Restart);
                break;
            case "yoyo loops":
                s.Append(Make(0, 0.5f)).Append(Make(1, 0.5f)).SetLoops(2, LoopType.Yoyo);
                break;
        }
        return s;
    }

    /// <summary>
    /// Each string is the state after one frame. The number of strings times 0.25 equals the full
    /// playing time, loops included, so the last frame is the one that ends the sequence.
    /// </summary>
    [Theory]
    [InlineData("append join insert", 3f, new[] { "0.25 0.5 0", "0.5 1 0", "0.75 1 0", "1 1 0", "1 1 0", "1 1 0", "1 1 0", "1 1 0", "1 1 0.25", "1 1 0.5", "1 1 0.75", "1 1 1" })]
    [InlineData("prepend and intervals", 2.5f, new[] { "0 0 0.5", "0 0 1", "0.25 0 1", "0.5 0 1", "0.75 0 1", "1 0 1", "1 0 1", "1 0 1", "1 0.5 1", "1 1 1" })]
    [InlineData("delays and loops inside", 1.5f, new[] { "0 0 0", "0 0 0", "0.5 0 0", "1 0 0", "1 1 0", "1 0 0" })]
    [InlineData("restart loops", 1f, new[] { "0.5 0 0", "1 0 0", "1 0.5 0", "1 1 0", "0.5 0 0", "1 0 0", "1 0.5 0", "1 1 0" })]
    [InlineData("yoyo loops", 1f, new[] { "0.5 0 0", "1 0 0", "1 0.5 0", "1 1 0", "1 0.5 0", "1 0 0", "0.5 0 0", "0 0 0" })]
    public void ItemsPlayAtTheirPlaces(string layout, float duration, string[] frames)
    {
        var s = Build(layout);
        Assert.Equal(duration, s.Duration, 5);
        var seen = new List<string>();
        for (int i = 0; i < frames.Length; i++) seen.Add(Frame());
        Assert.Equal(frames, seen);
        Assert.False(s.IsActive); // killed itself at its end
    }

    [Fact]
    public void CallbacksFireInTimeOrderOncePerLoop()
    {
        var a = Make(0, 0.5f);
        a.OnStart = () => m_Log.Add("a:start");
        a.OnComplete = () => m_Log.Add("a:complete");
        var s = Tweens.Sequence()
            .AppendCallback(() => m_Log.Add("at 0"))
            .Append(a)
            .InsertCallback(0.25f, () => m_Log.Add("at 0.25"))
            .AppendCallback(() => m_Log.Add("at end"));
        // Two loops of 0.5 seconds take four frames; the fifth step below shows that nothing fires
        // after the kill.
        s.SetLoops(2, LoopType.Restart);
        s.OnStart = () => m_Log.Add("s:start");
        s.OnStepComplete = () => m_Log.Add("s:step");
        s.OnComplete = () => m_Log.Add("s:complete");
        s.OnKill = () => m_Log.Add("s:kill");
        m_Host.Step(5);
        // At equal times the order of adding decides: "at 0" precedes a:start, and "at end"
        // follows a:complete. The start callbacks appear in the first loop only, while a:complete
        // comes once per loop.
        Assert.Equal(
        [
            "s:start", "at 0", "a:start", "at 0.25", "a:complete", "at end", "s:step",
            "at 0", "at 0.25", "a:complete", "at end", "s:step", "s:complete", "s:kill",
        ], m_Log);
    }

    [Fact]
    public void KillingBySequenceIdOrTargetStopsItMidway()
    {
        var owner = new object();
        var a = Make(0, 1f);
        var b = Make(1, 1f);
        a.OnKill = () => m_Log.Add("a:kill");
        b.OnKill = () => m_Log.Add("b:kill");
        var s = Tweens.Sequence().Append(a).Append(b);
        s.Id = "intro";
        s.OnKill = () => m_Log.Add("s:kill");
        var other = Tweens.Sequence().Append(Make(2, 2f));
        other.Target = owner;
        m_Host.Step(6); // a done, b half-way
        Assert.Equal(0, Tweens.Kill(b)); // a tween inside a sequence is the sequence's to stop
        // The count is 1 for the sequence alone, although the kill reaches both tweens inside it,
        // whose OnKill fires before the sequence's own.
        Assert.Equal(1, Tweens.Kill("intro"));
        Assert.Equal(["a:kill", "b:kill", "s:kill"], m_Log);
        Assert.False(b.IsActive);
        Assert.Equal(1, Tweens.Kill(owner, complete: true));
        // These extra frames would move the values if anything were still running.
        m_Host.Step(2);
        Assert.Equal([1f, 0.5f, 1f], m_Values); // stopped where they were, the completed one at its end
    }

    [Fact]
    public void ATweenInsideWhoseTargetDiesIsDroppedAndTheRestPlaysOn()
    {
        var obj = new SceneObject("box");
        var move = obj.Transform.LocalMoveTo(new System.Numerics.Vector3(1, 0, 0), 1f);
        var s = Tweens.Sequence().Append(move).Join(Make(0, 1f));
        m_Host.Step(2);
        // Both tweens are half-way here. The two frames after this are just enough for the other
        // one to finish and the sequence to end.
        SceneObject.DestroyImmediate(obj);
        m_Host.Step(2);
        Assert.False(move.IsActive);
        Assert.Equal(1f, m_Values[0]);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void ItemsAreAddedBeforeTheSequenceStartsAndOnlyOnce()
    {
        var warnings = new List<string>();
        // Only warnings are collected, so the final count of 3 stands for the three refused Append
        // calls.
        App.LogMessageReceived += (m, _, k) => { if (k == LogKind.Warning) warnings.Add(m); };
        var a = Make(0, 1f);
        var s = Tweens.Sequence().Append(a);
        var t = Tweens.Sequence();
        t.Append(a); // already in s
        t.Append(t); // itself
        // The step is what starts s; without it the next Append would come in time.
        m_Host.Step();
        s.Append(Make(1, 1f)); // too late: s has started
        Assert.Equal(1f, s.Duration);
        Assert.Equal(0, t.ItemCount);
        Assert.Equal(3, warnings.Count);
    }

    [Fact]
    public void AKilledSequenceThatIsKeptGivesItsRecyclableTweensBack()
    {
        var a = Make(0, 0.25f);
        a.Recyclable = true;
        var kept = Make(1, 0.25f); // not recyclable: someone may hold it
        var s = Tweens.Sequence().Append(a).Append(kept);
        // The sequence lasts 0.5 seconds, so the third frame comes after its end.
        m_Host.Step(3);
        Assert.False(s.IsActive);
        Assert.Equal(0, s.ItemCount);
        // Both requests are for float tweens, the same kind as a and kept. The first takes a back
        // out of the pool, and the second must not be handed kept.
        Assert.Same(a, Tweens.To(() => 0f, _ => { }, 1f, 1f));
        Assert.NotSame(kept, Tweens.To(() => 0f, _ => { }, 1f, 1f));
    }
}
