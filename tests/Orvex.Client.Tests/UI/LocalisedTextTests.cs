/*
 * Checks how UIString turns ids and keys into shown text, using a script as the source of the
 * string table. The table and its supplier are static, so the constructor resets the table before
 * installing its own supplier, and Dispose removes both again. Text builds one localised object,
 * the tests act on it, and errors are read back from a recording logger installed before anything
 * else.
 */
using System.Numerics;
using Orvex.Client.Tests.Framework;
using Orvex.Runtime;
using Platform;
using Platform.RichText;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Localised texts over a table that a script supplies, in Chinese or in English.</summary>
[Collection("Statics")]
public sealed class LocalisedTextTests : UIScene
{
    private readonly Script m_Script = new();
    private readonly RecordingLogger.Scope m_Log;
    private readonly RecordingLogger m_Lines;
    /// <summary>
    /// Counts calls to the supplier; it rises when a table is fetched, so it shows that the table
    /// is kept between look-ups.
    /// </summary>
    private int m_Asked;

    public LocalisedTextTests()
    {
        m_Log = RecordingLogger.Install(out m_Lines);
        // The "odd" entry has an unclosed brace, so formatting it fails; it exists in Chinese
        // alone.
        m_Script.LoadString("main", """
            lang = "zh"
            function GetAllUIStringValues() {
                if (lang == "zh") { return { title = { Content = "小岛" }, greet = { Content = "你好, {0}!" }, odd = { Content = "{1" } } }
                return { title = { Content = "Island" }, greet = { Content = "Hello, {0}!" } }
            }
            """, null);
        UIString.ResetUIStringValues();
        UIString.GetAllUIStringValues = () =>
        {
            m_Asked++;
            return m_Script.Call("GetAllUIStringValues", [], 0).Get<ScriptMap>();
        };
    }

    public override void Dispose()
    {
        // The supplier closes over this test's script, so it is removed before the reset;
        // otherwise a later look-up could fetch from a finished test.
        UIString.GetAllUIStringValues = null;
        UIString.ResetUIStringValues();
        m_Log.Dispose();
        base.Dispose();
    }

    private UIString Text(string name, string stringID = "", bool rich = false)
    {
        var obj = UIFactory.Rect(name, Root, Vector2.Zero, new Vector2(300, 40)).SceneObject;
        obj.SetActive(false);
        // The text component is added before UIString, which looks for one on its own object.
        if (rich) obj.AddComponent<UIRichText>();
        else obj.AddComponent<UILabel>();
        var text = obj.AddComponent<UIString>();
        text.stringID = stringID;
        text.stringIds = [new UIStringValue { key = "t", id = "title" }, new UIStringValue { key = "g", id = "greet" }];
        obj.SetActive(true); // as a template is: fields first, then created
        return text;
    }

    /// <summary>
    /// Each row gives a name, the action, the text then shown and the error logged, if there is
    /// one. A failed format falls back in two ways: without arguments SetText shows the id,
    /// "greet", while SetID shows the unformatted string, "你好, {0}!".
    /// </summary>
    public static TheoryData<string, Action<UIString>, string, string?> Cases => new()
    {
        { "on start", _ => { }, "小岛", null },
        { "id", t => t.id = "greet", "你好, {0}!", null },
        { "missing id", t => t.id = "nope", "nope", null },
        { "key", t => t.key = "t", "小岛", null },
        { "missing key", t => t.key = "x", "key : x", null },
        { "SetKey missing", t => t.SetKey("x"), "Key : x", null },
        { "SetText", t => { t.stringID = "greet"; t.SetText("阿明"); }, "你好, 阿明!", null },
        { "SetText no argument", t => { t.stringID = "greet"; t.SetText(); }, "greet", "UIString.SetText文本格式化错误:greet - 你好, {0}! , Number:0" },
        { "SetText missing id", t => { t.stringID = "nope"; t.SetText(1); }, "nope", null },
        { "SetID", t => t.SetID("greet", 7), "你好, 7!", null },
        { "SetID no argument", t => t.SetID("greet"), "你好, {0}!", "UIString.SetID文本格式化错误:greet - 你好, {0}! , Number:0" },
        { "SetID malformed", t => t.SetID("odd", 1, 2), "{1", "UIString.SetID文本格式化错误:odd - {1 , Number:2" },
        { "SetKey", t => t.SetKey("g", "Ann"), "你好, Ann!", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void IdsKeysAndFormatsFallBackAsTheyShould(string what, Action<UIString> act, string shown, string? error)
    {
        _ = what;
        var text = Text("label", "title");
        act(text);
        Assert.Equal(shown, text.text);
        Assert.Equal(error is null ? [] : [error], m_Lines.Texts("error"));
        Assert.Equal("", text.GetID("x"));
        Assert.Equal("greet", text.GetID("g"));
    }

    [Fact]
    public void AResetAsksTheScriptsAgainAndTheTextsTakeTheNewLanguage()
    {
        var title = Text("title", "title");
        var greet = Text("greet", "greet", rich: true);
        greet.SetText("Ann");
        Assert.Equal(("小岛", "你好, Ann!"), (title.text, greet.text));
        Assert.Equal(1, m_Asked);

        m_Script.SetGlobal("lang", new ScriptValue("en"));
        UIString.ResetUIStringValues();
        // Assigning the id it already has must still look the string up again, as the reset
        // dropped the old table.
        title.id = title.stringID;
        greet.SetText("Ann");
        Assert.Equal(("Island", "Hello, Ann!"), (title.text, greet.text));
        Assert.Equal(2, m_Asked);
    }

    [Fact]
    public void AnObjectWithoutTextSaysSoOnceAndStaysSilent()
    {
        // The bare object gets neither label nor rich text; three uses in a row, id, SetText and
        // text, log one error between them.
        var obj = UIFactory.Rect("bare", Root, Vector2.Zero, new Vector2(10, 10)).SceneObject;
        var text = obj.AddComponent<UIString>();
        text.id = "title";
        text.SetText();
        Assert.Equal("", text.text);
        Assert.Equal(["找不到Text组件 : bare"], m_Lines.Texts("error"));

        // Without a supplier the table is empty, and ids show as themselves until the next reset.
        UIString.GetAllUIStringValues = null;
        UIString.ResetUIStringValues();
        var label = Text("label", "title");
        Assert.Equal("title", label.text);
    }
}
