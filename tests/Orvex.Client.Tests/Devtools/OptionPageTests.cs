/*
 * Checks the console's options page by registering options with the shared debugger, opening the
 * window and working the widgets made for them. The entry returned by a registration joins both
 * sides: it holds the option's value and, once the page shows it, its widget. A change runs from
 * the widget to the value and on to the owner's callback, and the tests read all three. The window
 * stays closed until Open is called, so a test decides which options exist beforehand and which
 * join a page already on view.
 */
using Orvex.Client.Tests.UI;
using Orvex.Debugger;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Client.Tests.Devtools;

/// <summary>The options page of the console window, headless: groups, the eight widgets and their way back to each option's owner.</summary>
[Collection("Statics")]
public sealed class OptionPageTests : UIScene
{
    private readonly OrvexDebugger m_Console = OrvexDebugger.Instance;
    /// <summary>
    /// Set by Open; a test must not use it earlier.
    /// </summary>
    private OptionWindow m_Page = null!;

    public OptionPageTests()
    {
        m_Console.Shutdown();
        // The window is built from this resource, so it has to be registered before anything calls
        // Show.
        OrvexDebuggerResource.Register();
    }

    public override void Dispose()
    {
        m_Console.Shutdown();
        base.Dispose();
    }

    /// <summary>Opens the window on its options page; options registered before are shown then.</summary>
    private void Open()
    {
        m_Console.Show();
        var window = OrvexDebugger.windowInstance!;
        var tab = window.tabs!.Find("Options")!.SceneObject.GetComponent<OrvexToggle>()!;
        // Turning the tab on selects the options page, as a click on it would; the step afterwards
        // lets the page settle.
        tab.isOn = true;
        m_Page = window.SceneObject.GetComponentInChildren<OptionWindow>()!;
        m_Host.Step();
    }

    /// <summary>
    /// Demands the exact widget type and fails on null, so it also proves that the page has made a
    /// widget for the entry.
    /// </summary>
    private T Widget<T>(OptionEntry? entry) where T : OptionItemBase => Assert.IsType<T>(entry!.optionItem);

    [Fact]
    public void OptionsShareTheBoxOfTheirTitleInOrderOfRegistration()
    {
        m_Console.AddOptionLabel("A", "a1");
        m_Console.AddOptionLabel("B", "b1");
        var a2 = m_Console.AddOptionLabel("A", "a2");
        Open();
        // Groups follow the first use of their title: "a2" joins the box of A although B was
        // registered in between.
        Assert.Equal(["A", "B"], m_Page.groups.Keys);
        var boxA = m_Page.groups["A"].Transform;
        // The title, then the widgets in order.
        Assert.Equal(3, boxA.ChildCount);
        // Child 0 is the title and child 1 is "a1", so "a2" is child 2.
        Assert.Same(a2!.optionItem!.Transform, boxA.GetChild(2));
        Assert.Equal(2, m_Page.groups["B"].Transform.ChildCount);
        Assert.Equal("A", m_Page.groups["A"].title!.Text);

        // On an open page the widget is made within the call, with no frame needed, and goes to
        // the end of its box.
        var a3 = m_Console.AddOptionButton("A", "later", null);
        Assert.Same(a3!.optionItem!.Transform, boxA.GetChild(3));
        Assert.Equal(2, m_Page.items!.Transform.ChildCount);
    }

    [Fact]
    public void EachWidgetChangesItsOptionAndTellsItsOwner()
    {
        var heard = new List<string>();
        var sprite = Sprite.Create(new Texture2D(8, 8));
        var texture = new Texture2D(4, 4);
        var label = m_Console.AddOptionLabel("调试", "hello");
        var button = m_Console.AddOptionButton("调试", "快速部署", () => heard.Add("button"));
        var toggle = m_Console.AddOptionToggle("调试", "grid", false, on => heard.Add("toggle " + on));
        var dropdown = m_Console.AddOptionDropdown("调试", ["fast1", "fast2", "fast3"], 0, i => heard.Add("dropdown " + i));
        var input = m_Console.AddOptionInput("调试", "abc", text => heard.Add("input " + text));
        var slider = m_Console.AddOptionSlider("调试", 0.5f, 0, 10, "", v => heard.Add("slider " + v));
        var image = m_Console.AddOptionImage("调试", sprite);
        var raw = m_Console.AddOptionRawImage("调试", texture, new Rect(0, 0, 0.5f, 0.5f));
        Open();
        // Showing an option may already call its owner, as it does for a toggle registered on, so
        // only changes made from here on are counted.
        heard.Clear();

        Assert.Equal("hello", Widget<OptionLabel>(label).label!.Text);
        Assert.Equal("快速部署", Widget<OptionButton>(button).text!.Text);
        Widget<OptionButton>(button).SceneObject.GetComponent<UIButton>()!.OnClick.Invoke();

        Widget<OptionToggle>(toggle).toggle!.IsOn = true;
        Assert.True(((OptionValueToggle)toggle!.value).isOn);

        var choose = Widget<OptionDropdown>(dropdown).dropdown!;
        Assert.Equal(["fast1", "fast2", "fast3"], choose.Options);
        choose.Value = 2;
        Assert.Equal(2, ((OptionValueDropdown)dropdown!.value).value);

        var field = Widget<OptionInput>(input).input!;
        Assert.Equal("abc", field.Text);
        field.ActivateInputField();
        m_Input.Type("d");
        m_Host.Step();
        // Typing changes only the field. The value is taken over and the owner told when the field
        // loses focus, so the half-typed text is never reported.
        Assert.Equal("abc", ((OptionValueInput)input!.value).value);
        field.DeactivateInputField();
        Assert.Equal("abcd", ((OptionValueInput)input.value).value);

        var bar = Widget<OptionSlider>(slider);
        // The value is a position from 0 to 1 and the label shows its place in the range: 0.5 of 0
        // to 10 is 5, and 0.25 is 2.5. The owner receives the position.
        Assert.Equal("5", bar.label!.Text);
        bar.slider!.Value = 0.25f;
        Assert.Equal(0.25f, ((OptionValueSlider)slider!.value).value);
        Assert.Equal("2.5", bar.label.Text);

        Assert.Same(sprite, Widget<OptionImage>(image).image!.Sprite);
        var shown = Widget<OptionRawImage>(raw).rawImage!;
        Assert.Same(texture, shown.Texture);
        Assert.Equal(new Rect(0, 0, 0.5f, 0.5f), shown.UvRect);

        // One report for each change, in order; a doubled callback would show up here.
        Assert.Equal(["button", "toggle True", "dropdown 2", "input abcd", "slider 0.25"], heard);
    }

    /// <summary>
    /// With a range of 0 to 10 the label is ten times the position, put through the format if there
    /// is one. The unclosed brace in "{bad" is no valid format, and the label falls back to the
    /// plain number.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "", "2.5")]
    [InlineData(0.123f, "", "1.23")]
    [InlineData(1f, "{0:0.0} m", "10.0 m")]
    [InlineData(0.5f, "{bad", "5")]
    public void TheSliderShowsTheNumberItsPositionStandsFor(float position, string format, string text)
    {
        var option = m_Console.AddOptionSlider("S", position, 0, 10, format, null);
        Open();
        Assert.Equal(text, Widget<OptionSlider>(option).label!.Text);
    }

    [Fact]
    public void AToggleRegisteredOnCallsItsActionOnceWhenShown()
    {
        var calls = new List<bool>();
        var option = m_Console.AddOptionToggle("T", "on", true, calls.Add);
        Open();
        // The owner hears the initial state once; neither building the widget nor the frame after
        // it may repeat the call.
        Assert.Equal([true], calls);
        Assert.True(Widget<OptionToggle>(option).toggle!.IsOn);
    }

    [Fact]
    public void AWidgetKeepsItsTemplateSizeUnlessTheOptionGivesOne()
    {
        var plain = m_Console.AddOptionButton("W", "plain", null);
        // A size of 0 means not given, so the width becomes 200 while the height stays at the
        // template's 44.
        var wide = m_Console.AddOptionButton("W", 200, 0, "wide", null);
        Open();
        var plainSize = plain!.optionItem!.SceneObject.GetComponent<UILayoutElement>()!;
        var wideSize = wide!.optionItem!.SceneObject.GetComponent<UILayoutElement>()!;
        Assert.Equal((180f, 44f), (plainSize.PreferredWidth, plainSize.PreferredHeight));
        Assert.Equal((200f, 44f), (wideSize.PreferredWidth, wideSize.PreferredHeight));
        // The preferred size is only a request; the layout applies it to the rectangle during a
        // frame.
        m_Host.Step();
        Assert.Equal(200f, ((UIRect)wide.optionItem.Transform).Width);
    }

    [Fact]
    public void AWidgetGivenAnotherKindOfValueFailsAndKeepsNone()
    {
        // With the page open first, the option below gets its widget at registration.
        Open();
        var option = m_Console.AddOptionButton("K", "b", null);
        var widget = Widget<OptionButton>(option);
        // A button widget accepts only a button's value, so a label's value fails in the cast.
        Assert.Throws<InvalidCastException>(() => widget.SetEntry(new OptionValueLabel()));
        // The refused value leaves no trace: the widget still holds the button's own value, so
        // SetEntry must not store one before it has passed the cast.
        Assert.Same(option!.value, widget.optionValue);
    }
}
