/*
 * Builds tween sequences from authored elements and checks their timing, callbacks, sound, ids,
 * nesting and reuse. Authored splits a short layout text into words and Step turns each word into
 * one element; GetSequence then builds the sequence, which moves on as the host steps. Positions
 * turns the three objects' x values into one text, so a moment can be compared with a literal such
 * as "1 0.5 0". A frame is 0.25 s, which binary floats hold exactly, so times add up without
 * drift.
 */
using System.Globalization;
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Platform;
using Platform.Audio;
using Platform.Tweening;
using TestPeers;
using static TweenSequenceElement;

namespace Orvex.Client.Tests.UI;

/// <summary>
/// Authored sequences over three objects a, b and c that move along x from 0 to 1 (linear), in frames
/// of a quarter second. A layout is written one step per word: "a>1" appends a over 1 s, "b&amp;0.5"
/// joins b, "c@2:1" inserts c at 2 s for 1 s, "c&lt;0.5" prepends c; "~0.5" and "^0.5" append and
/// prepend a pause. After the duration: "*2y" two loops back and forth, "*2" two restarting loops, "f"
/// from the end, "r" relative (the object starts at 1), "b" begin value 0.5, "x" not valid.
/// </summary>
[Collection("Statics")]
public sealed class TweenSequenceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    /// <summary>
    /// Step finds an object by its letter, 'a' being index 0, so the order here is part of the
    /// layout language.
    /// </summary>
    private readonly SceneObject[] m_Objects = [new("a"), new("b"), new("c")];
    private readonly SceneObject m_Owner = new("Popup");

    public void Dispose()
    {
        // Tweens are kept in static state, so any still running are killed before the host goes
        // and cannot reach the next test.
        Tweens.KillAll();
        m_Host.Dispose();
    }

    /// <summary>
    /// Rounds to two decimals with a point whatever the machine's culture, as the expected texts
    /// are written that way.
    /// </summary>
    private string Positions() => string.Join(" ", m_Objects.Select(o => o.Transform.LocalPosition.X.ToString("0.##", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reads a word from left to right: object, way of joining, start time for an insert, duration,
    /// flags. "c@2:1" gives object c, Insert, atPosition 2 and duration 1. "a&gt;0.5*2y" gives a
    /// duration of 0.5, then the flags "*2y", so two loops back and forth. There is no checking: a
    /// malformed word throws or is misread.
    /// </summary>
    private TweenSequenceElement Step(string word)
    {
        if (word[0] is '~' or '^')
        {
            float pause = float.Parse(word[1..], CultureInfo.InvariantCulture);
            return new TweenSequenceElement
            {
                isValid = true,
                elementType = word[0] == '~' ? TweenSequenceElementType.AppendInterval : TweenSequenceElementType.PrependInterval,
                endValueV2 = new Vector2(pause, pause),
            };
        }
        var target = m_Objects[word[0] - 'a'];
        var e = new TweenSequenceElement
        {
            isValid = true,
            name = word[..1],
            targetObject = target,
            animationType = AnimationType.LocalMove,
            endValueV3 = Vector3.UnitX,
            easeType = Ease.Linear,
            appendType = word[1] switch
            {
                '&' => TweenSequenceAppendType.Join,
                '@' => TweenSequenceAppendType.Insert,
                '<' => TweenSequenceAppendType.Prepend,
                _ => TweenSequenceAppendType.Append,
            },
        };
        var rest = word[2..];
        if (e.appendType == TweenSequenceAppendType.Insert)
        {
            int colon = rest.IndexOf(':');
            e.atPosition = float.Parse(rest[..colon], CultureInfo.InvariantCulture);
            rest = rest[(colon + 1)..];
        }
        int end = 0;
        while (end < rest.Length && (char.IsDigit(rest[end]) || rest[end] == '.')) end++;
        e.duration = float.Parse(rest[..end], CultureInfo.InvariantCulture);
        var flags = rest[end..];
        if (flags.StartsWith('*'))
        {
            // Takes a single digit, so a layout can ask for at most 9 loops.
            e.loops = flags[1] - '0';
            e.loopType = flags.Contains('y') ? LoopType.Yoyo : LoopType.Restart;
        }
        e.isFrom = flags.Contains('f');
        if (flags.Contains('r'))
        {
            e.isRelative = true;
            // The object moves while the layout is being read, so it already stands at 1 when the
            // sequence is built. A relative move by 1 then ends at 2.
            target.Transform.LocalPosition = Vector3.UnitX;
        }
        if (flags.Contains('b'))
        {
            e.activeBegin = true;
            e.beginValueV3 = new Vector3(0.5f, 0, 0);
        }
        e.isValid = !flags.Contains('x');
        return e;
    }

    /// <summary>
    /// Adds a new component to the same owner on every call, so a test can hold several sequences
    /// side by side.
    /// </summary>
    private TweenSequence Authored(string layout, string? id = null)
    {
        var component = m_Owner.AddComponent<TweenSequence>();
        component.id = id;
        component.elements = [.. layout.Split(' ').Select(Step)];
        return component;
    }

    /// <summary>
    /// A row holds the layout, the whole duration and samples as "time:positions", separated by
    /// bars. In "a&gt;1 c&lt;0.5" the prepended c takes the first 0.5 s and pushes a back, so the
    /// whole lasts 1.5 s and at 1 s a is only halfway. In "a&gt;1 b&gt;1x" the invalid step adds
    /// neither movement nor time.
    /// </summary>
    [Theory]
    [InlineData("a>1 b&0.5 c@2:1", 3f, "0.25:0.25 0.5 0|1:1 1 0|2.5:1 1 0.5|3:1 1 1")]
    [InlineData("a>1 c<0.5", 1.5f, "0.25:0 0 0.5|1:0.5 0 1|1.5:1 0 1")]
    [InlineData("a>0.5 ~0.5 b>0.5", 1.5f, "0.5:1 0 0|1:1 0 0|1.25:1 0.5 0|1.5:1 1 0")]
    [InlineData("a>0.5 ^0.5", 1f, "0.5:0 0 0|0.75:0.5 0 0|1:1 0 0")]
    [InlineData("a>0.5*2y", 1f, "0.25:0.5 0 0|0.5:1 0 0|0.75:0.5 0 0|1:0 0 0")]
    [InlineData("a>0.5*2 b>0.5", 1.5f, "0.5:1 0 0|0.75:0.5 0 0|1.25:1 0.5 0")]
    [InlineData("a>1f", 1f, "0.25:0.75 0 0|1:0 0 0")]
    [InlineData("a>1r", 1f, "0.5:1.5 0 0|1:2 0 0")]
    [InlineData("a>1b", 1f, "0.5:0.75 0 0|1:1 0 0")]
    [InlineData("a>1 b>1x", 1f, "1:1 0 0")]
    public void AuthoredStepsGiveTheSequencesValueAtEachTime(string layout, float duration, string samples)
    {
        var sequence = Authored(layout).GetSequence();
        Assert.Equal(duration, sequence.Duration, 4);
        float time = 0f;
        foreach (var sample in samples.Split('|'))
        {
            var at = float.Parse(sample[..sample.IndexOf(':')], CultureInfo.InvariantCulture);
            // time carries on from one sample to the next, so samples must be listed in rising
            // order. The small tolerance keeps a rounding error from costing an extra frame.
            for (; time < at - 1e-4f; time += 0.25f) m_Host.Step();
            Assert.Equal(sample[(sample.IndexOf(':') + 1)..], Positions());
        }
    }

    [Fact]
    public void TheNineCallbacksFireInOrderWithTheirObjects()
    {
        var component = Authored("a>0.5 b>0.5");
        var log = new List<string>();
        void Hook(SceneObjectEvent e, string name) => e.AddListener(o => log.Add(name + ":" + o?.Name));
        Hook(component.onCreate, "create");
        Hook(component.onStart, "start");
        Hook(component.onPlay, "play");
        Hook(component.onPause, "pause");
        Hook(component.onUpdate, "update");
        Hook(component.onStepComplete, "step");
        Hook(component.onComplete, "complete");
        Hook(component.onKill, "kill");
        Hook(component.onRewind, "rewind");
        var element = component.elements[1];
        Hook(element.onCreate, "b.create");
        Hook(element.onComplete, "b.complete");

        var sequence = component.GetSequence();
        // Building alone reports only the creations, with the element's before that of the
        // sequence that holds it.
        Assert.Equal(["b.create:b", "create:Popup"], log);
        log.Clear();
        m_Host.Step();
        sequence.Pause();
        sequence.Play();
        m_Host.Step();
        sequence.PlayBackwards();
        m_Host.Step(2);
        // Two frames forward reach 0.5 s and two frames back return to 0, which brings the rewind.
        // Turning round is not reported as a play, so play appears only for the first frame and
        // after the pause.
        Assert.Equal(["start:Popup", "play:Popup", "update:Popup", "pause:Popup", "play:Popup", "update:Popup", "update:Popup", "update:Popup", "rewind:Popup"], log);
        log.Clear();
        sequence.PlayForward();
        m_Host.Step(4);
        Assert.Equal(1, log.Count(l => l == "b.complete:b"));
        Assert.True(log.IndexOf("b.complete:b") < log.IndexOf("complete:Popup"));
        // The final second ends with these three in this order, and after the kill the sequence is
        // no longer active.
        Assert.Equal(["step:Popup", "complete:Popup", "kill:Popup"], log[^3..]);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void ASoundStepPlaysItsClipOnceWhenReachedAndTakesAHundredthOfASecond()
    {
        var backend = (SilentAudioBackend)AudioSystem.Backend;
        // The settings are reset before the sound manager starts again, so that it begins with the
        // default volume of 0.5 that the expected value rests on.
        Orvex.Config.LocalGlobalConfig.Reset();
        SoundManager.Instance.Shutdown();
        SoundManager.Instance.Initialize();
        backend.Record = true;
        backend.Started.Clear();
        try
        {
            var component = Authored("a>0.5");
            var sound = new TweenSequenceElement
            {
                elementType = TweenSequenceElementType.PlaySound,
                audioClip = AudioClip.FromBytes("pop", SoundFiles.Wav(0.05)),
                audioVolume = 0.8f,
            };
            component.elements = [component.elements[0], sound, Step("b>0.5")];
            var sequence = component.GetSequence();
            // 0.5 s for a, 0.01 s for the sound and 0.5 s for b.
            Assert.Equal(1.01f, sequence.Duration, 4);
            // At 0.25 s a is still moving, so nothing may sound yet. The sound is due at 0.5 s,
            // within the next three frames, and playing on to the end must not start it again.
            m_Host.Step();
            Assert.Empty(backend.Started);
            m_Host.Step(3);
            // Played at the element's volume times the sound volume (0.5 by default).
            Assert.Equal(("pop", 0.4f), (Assert.Single(backend.Started).Clip, Assert.Single(backend.Started).Volume));
            m_Host.Step(4);
            Assert.Single(backend.Started);
        }
        finally
        {
            // Backend, manager and settings are shared, so they are put back even when a check
            // fails.
            backend.Record = false;
            SoundManager.Instance.Shutdown();
            Orvex.Config.LocalGlobalConfig.Reset();
        }
    }

    [Fact]
    public void BuildingASequenceWithAnIdKillsTheEarlierOneWithoutCompletingIt()
    {
        var first = Authored("a>1", "popup").GetSequence();
        m_Host.Step();
        var second = Authored("b>1", "popup").GetSequence();
        Assert.False(first.IsActive);
        Assert.Equal("popup", second.Id);
        // The first sequence had run for a quarter of its second. Completing it would have put a
        // at 1; killing it leaves a at 0.25, where it also stays while b plays to its end.
        Assert.Equal("0.25 0 0", Positions());
        m_Host.Step(4);
        Assert.Equal("0.25 1 0", Positions());
    }

    [Fact]
    public void NestedSequencesPlayInPlaceAndLookupsFindByName()
    {
        var inner = new SceneObject("Inner").AddComponent<TweenSequence>();
        inner.elements = [Step("b>0.5"), Step("c&0.5")];
        var outer = Authored("a>0.5");
        outer.elements = [outer.elements[0], new TweenSequenceElement { isValid = true, elementType = TweenSequenceElementType.Sequence, sequence = inner }];
        outer.values = [new TweenSequence.TweenValue { name = "target", sceneObject = m_Objects[2] }];
        var sequence = outer.GetSequence();
        // The nested sequence counts with its own length: b and c run together for 0.5 s after the
        // 0.5 s of a. At 0.75 s a is done and both are halfway.
        Assert.Equal(1f, sequence.Duration, 4);
        m_Host.Step(3);
        Assert.Equal("1 0.5 0.5", Positions());
        Assert.Same(outer.elements[0], outer.GetElement("a"));
        Assert.Null(outer.GetElement("z"));
        Assert.Same(m_Objects[2], outer.GetSceneObject("target"));
        // With a type given, the lookup returns that component of the named object, or null when
        // the object has none.
        Assert.Same(m_Objects[2].Transform, outer.GetSceneObject("target", typeof(Transform)));
        Assert.Null(outer.GetSceneObject("target", typeof(Platform.Rendering.Camera)));
    }

    [Fact]
    public void ASequenceBuiltAgainFromRecycledTweensPlaysAsTheFirstDid()
    {
        // One step runs from its end and one has a begin value, settings that would show up if
        // they were left over in a reused tween.
        var component = Authored("a>0.5f b>0.5b");
        var runs = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            // The first run leaves b at 1, so the objects go back to 0 to give both runs the same
            // start.
            foreach (var o in m_Objects) o.Transform.LocalPosition = Vector3.Zero;
            var sequence = component.GetSequence();
            var frames = new List<string>();
            for (int i = 0; i < 5; i++)
            {
                m_Host.Step();
                frames.Add(Positions());
            }
            // The first sequence has to be finished and released here, or the second run would
            // have no tweens of it to reuse.
            Assert.False(sequence.IsActive);
            runs.Add(string.Join("|", frames));
        }
        // a runs from 1 back to 0. b keeps 0 in the first frame and takes its begin value of 0.5
        // only when its own step starts at 0.5 s. The fifth frame lies after the end and changes
        // nothing.
        Assert.Equal("0.5 0 0|0 0.5 0|0 0.75 0|0 1 0|0 1 0", runs[0]);
        Assert.Equal(runs[0], runs[1]);
    }
}
