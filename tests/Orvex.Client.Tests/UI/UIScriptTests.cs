/*
 * Runs a script against a real button and label to check the whole way from a pointer click to a
 * script function and back into the UI. The test publishes the objects as script globals, loads
 * the script, then clicks through the scene's scripted pointer.
 */
using System.Numerics;
using Orvex.Client.Tests.Bindings;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Scripts reach the UI through the wrappers and turn their functions into UI callbacks through the delegate factory.</summary>
[Collection("Statics")]
public sealed class UIScriptTests : UIScene
{
    private readonly BoundScript m_Bound;
    private readonly Script m_Script;

    public UIScriptTests()
    {
        m_Bound = new BoundScript();
        m_Script = m_Bound.Script;
    }

    public override void Dispose()
    {
        // The script goes before the host it was bound in.
        m_Bound.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AScriptCountsClicksOnALabel()
    {
        var button = UIFactory.Button("button", Root, Vector2.Zero, new Vector2(200, 100), "0", Color.White);
        var label = button.SceneObject.GetComponentInChildren<UILabel>()!;
        // Globals must be set before LoadString, whose script uses both names as it runs.
        m_Script.SetGlobal("button", ScriptValue.CreateValue(button.SceneObject));
        m_Script.SetGlobal("label", ScriptValue.CreateValue(label));
        m_Script.LoadString("main", """
            var Handler = importType("ScriptPointerClickHandler")
            var EngineUtil = importType("EngineUtil")
            clicks = 0
            Handler.Register(button, function(obj, e) {
                clicks = clicks + 1
                EngineUtil.SetText(label, toLong(clicks * 1000))
            })
            label.SetAnchoredPositionX(5)
            """, null);
        Assert.Equal(5f, label.Rect.AnchoredPosition.X); // an engine utility offered on the label itself
        Click(Centre);
        // The second click makes the counter 2, and 2 * 1000 is shown with a thousands separator.
        Click(Centre);
        Assert.Equal("2,000", label.Text);
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(UIRect)));
        Assert.True(OrvexTypeManager.IsFastReflectClass(typeof(EngineUtil)));
    }
}
