/*
 * Checks that script functions assigned to widget and input callbacks are called with the right
 * values, and that a script's return value reaches the widget. Each test publishes an object as a
 * global, loads a script that appends to a log, drives the pointer, and compares the whole log,
 * which also fixes the order of the calls.
 */
using System.Numerics;
using Orvex.Client.Tests.Bindings;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Scripts drive the widgets through the bridge: toggle vetoes and changes, carousel callbacks, gesture events.</summary>
[Collection("Statics")]
public sealed class WidgetScriptTests : UIScene
{
    private readonly BoundScript m_Bound;
    private readonly Script m_Script;

    public WidgetScriptTests() : base(frameTime: 0.125f)
    {
        m_Bound = new BoundScript();
        m_Script = m_Bound.Script;
    }

    public override void Dispose()
    {
        m_Bound.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AScriptVetoesAToggleAndHearsItsChanges()
    {
        var toggle = UIFactory.Image("tab", Root, Vector2.Zero, new Vector2(200, 100), Color.White).SceneObject.AddComponent<MyToggle>();
        m_Script.SetGlobal("toggle", ScriptValue.CreateValue(toggle));
        // The functions read "allow" when they are called, so changing the global later changes
        // the answer without reloading the script.
        m_Script.LoadString("main", """
            allow = false
            log = []
            toggle.onCheckValue = function(on, t) { log.add("ask " + on); return allow }
            toggle.onValueChanged = function(on, t) { log.add("now " + on + " " + t.Name) }
            """, null);
        Click(Centre);
        Assert.False(toggle.isOn);
        m_Script.SetGlobal("allow", ScriptValue.True);
        Click(Centre);
        Assert.True(toggle.isOn);
        // The refused click leaves one question and no change; the accepted click adds a question
        // and then the change.
        Assert.Equal("[\"ask true\",\"ask true\",\"now true tab\"]", m_Script.GetGlobal("log").ToString());
    }

    [Fact]
    public void AScriptTellsWorldClicksFromUIClicks()
    {
        UIFactory.Button("button", Root, Vector2.Zero, new Vector2(200, 100), "ok", Color.White);
        var manager = new Orvex.Input.InputManager();
        manager.Initialize();
        m_Script.SetGlobal("input", ScriptValue.CreateValue(manager));
        m_Script.LoadString("main", """
            log = []
            input.OnTouchClick = function(p) { log.add("world " + p.X) }
            input.OnTouchUI = function(p) { log.add("ui " + p.X) }
            input.OnZoom = function(rate) { log.add("zoom " + rate) }
            """, null);
        // The input manager is not driven by the host here, so LateUpdate is called by hand after
        // the event system has handled the frame.
        void Frame()
        {
            m_Host.Step();
            manager.LateUpdate();
        }
        // The button covers X 260 to 460 and Y 590 to 690, so the centre hits it and (100, 100)
        // misses.
        foreach (var at in new[] { Centre, new Vector2(100, 100) })
        {
            m_Input.PointerDown(at);
            Frame();
            m_Input.PointerUp();
            Frame();
        }
        m_Input.Scroll(new Vector2(0, 1));
        Frame();
        // One scroll step gives a rate of 0.9, held as a float and printed by the script as a
        // double.
        Assert.Equal("[\"ui 360\",\"world 100\",\"zoom 0.899999976158142\"]", m_Script.GetGlobal("log").ToString());
    }
}
