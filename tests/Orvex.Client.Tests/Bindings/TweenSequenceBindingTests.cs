/*
 * Has scripts count a label's number up and build a tween sequence from elements, then checks the
 * values as time passes. The constructor sets the main-thread context, registers the wrappers and
 * readies the delegate factory, since the sequence test passes functions as listener and kill
 * callback. Time moves only through Step, at 0.25 seconds each, so a test can look at a sequence
 * halfway.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Tweening;
using Platform.UI;

namespace Orvex.Client.Tests.Bindings;

/// <summary>Scripts authoring and playing tween sequences and using the game's shortcuts through the bindings.</summary>
[Collection("Statics")]
public sealed class TweenSequenceBindingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(0.25f);
    private readonly Script m_Script = new();

    public TweenSequenceBindingTests()
    {
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        MainThreadUtility.Init();
        m_Script.PushAssembly(typeof(ScriptClassManager).Assembly);
        m_Script.PushAssembly(typeof(App).Assembly);
        ScriptClassManager.Initialize(m_Script);
        DelegateFactory.Initialize();
    }

    public void Dispose()
    {
        // Running tweens and the sequence registry are static, so both are emptied before the
        // main-thread state and the host go, or they would carry over into the next test.
        Tweens.KillAll();
        EngineUtil.sequences.Clear();
        MainThreadUtility.MainSynchronizationContext = null;
        MainThreadUtility.MainTheradId = 0;
        m_Host.Dispose();
    }

    private ScriptValue Run(string code) => m_Script.LoadString("main", code, null);

    [Fact]
    public void TheBodiesAndTheShortcutsAreServedByWrappers()
    {
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(RigidBody)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(RigidBody2D)));
        var canvas = UIFactory.Canvas("Canvas", new Vector2(720, 1280));
        var label = UIFactory.Label("Coins", canvas.Transform, Vector2.Zero, new Vector2(200, 40), "1,200");
        m_Script.SetGlobal("label", ScriptValue.CreateValue(label));
        // start is read before any step, so it still holds the label's first number; ToInt64 reads
        // "1,200" as 1200 despite the comma.
        Run("""
            var MyTweenExtensions = importType("MyTweenExtensions")
            tween = label.DONumberText(1500, 1)
            start = MyTweenExtensions.ToInt64(label.Text)
            """);
        // One second is four steps, with a fifth to spare.
        m_Host.Step(5);
        Assert.Equal("1,500", label.Text);
        Assert.Equal("1200", Run("return start").ToString());
    }

    [Fact]
    public void AScriptAuthorsASequenceAndPlaysItOnceWithAKillCallback()
    {
        var popup = new SceneObject("Popup");
        m_Script.SetGlobal("popup", ScriptValue.CreateValue(popup));
        // The script array is turned into a typed one with toArray, because elements holds
        // TweenSequenceElement objects. created and killed are set without var and read back by
        // later Run calls.
        Run("""
            var EngineUtil = importType("EngineUtil")
            var TweenSequence = importType("TweenSequence")
            var TweenSequenceElement = importType("TweenSequenceElement")
            var Vector2 = importType("System.Numerics.Vector2")
            var Vector3 = importType("System.Numerics.Vector3")
            var sequence = EngineUtil.AddComponent(popup, TweenSequence)
            var move = TweenSequenceElement()
            move.isValid = true
            move.targetObject = popup
            move.animationType = 2
            move.endValueV3 = Vector3(2, 0, 0)
            move.easeType = 1
            var pause = TweenSequenceElement()
            pause.elementType = 2
            pause.endValueV2 = Vector2(0.5, 0.5)
            sequence.elements = [move, pause].toArray(TweenSequenceElement)
            created = 0
            sequence.onCreate.AddListener(function(o) { created += 1 })
            killed = null
            EngineUtil.PlaySequenceOnce(popup, function(a) { killed = a }, "done")
            """);
        // No step has run yet, so the creation listener is called within PlaySequenceOnce itself.
        Assert.Equal("1", Run("return created").ToString());
        m_Host.Step(2);
        // After two steps, 0.5 seconds, the popup is halfway to its end value of x = 2.
        Assert.Equal(new Vector3(1, 0, 0), popup.Transform.LocalPosition);
        m_Host.Step(4);
        // The last argument of PlaySequenceOnce is what the kill callback receives. By then the
        // sequence has also left the static registry.
        Assert.Equal("done", Run("return killed").ToString());
        Assert.Empty(EngineUtil.sequences);
    }
}
