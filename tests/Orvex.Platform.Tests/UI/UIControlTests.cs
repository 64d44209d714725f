/*
 * Exercises the UI controls through simulated input on the stage that UIStage sets up. A test
 * builds controls under Root, queues pointer, wheel or key input on m_Input, and steps m_Host so
 * that the controls take it in before anything is asserted. Click and Drag wrap the common pointer
 * gestures, and positions are given relative to Centre, which is where a control placed at zero on
 * Root lies. TallList prepares the scroll view shared by the scrolling tests. Values set directly
 * from code are checked without a step in several places, which shows that they apply at once.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Platform.Tests.UI;

public sealed class UIControlTests : UIStage
{
    [Fact]
    public void AButtonTintsItsImageByState()
    {
        var button = UIFactory.Button("button", Root, Vector2.Zero, new Vector2(200, 100), "OK", Color.White);
        // The with expression makes a changed copy, so it has to be assigned back. A fade of 0
        // puts each tint in place at once, leaving no half-way colours to compare.
        button.Colors = button.Colors with { FadeDuration = 0f };
        var image = (UIImage)button.TargetVisual!;
        m_Host.Step();
        Assert.Equal(UIColorBlock.Default.Normal, image.Tint);
        m_Input.MovePointer(Centre);
        m_Host.Step();
        Assert.Equal(UIColorBlock.Default.Highlighted, image.Tint);
        m_Input.PointerDown(Centre);
        m_Host.Step();
        Assert.Equal(UIColorBlock.Default.Pressed, image.Tint);
        m_Input.PointerUp();
        m_Host.Step();
        button.Interactable = false;
        // No step comes before this check: switching Interactable off retints the image directly.
        Assert.Equal(UIColorBlock.Default.Disabled, image.Tint);
    }

    [Fact]
    public void TogglesOfAGroupTakeTurnsAndTheLastOneStaysOn()
    {
        var group = new SceneObject("group").AddComponent<UIToggleGroup>();
        var changes = new List<string>();
        var toggles = new UIToggle[3];
        for (int i = 0; i < 3; i++)
        {
            var image = UIFactory.Image("t" + i, Root, new Vector2(-200 + 200 * i, 0), new Vector2(100, 100), Color.White);
            var toggle = image.SceneObject.AddComponent<UIToggle>();
            toggle.Group = group;
            // The loop variable is shared by the closures, so each listener needs its own copy to
            // log the right number.
            int index = i;
            toggle.OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
            toggles[i] = toggle;
        }
        toggles[0].IsOn = true;
        Click(Centre + new Vector2(200, 0));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The toggle being switched off reports before the one switched on.
        Assert.Equal(["0:True", "0:False", "2:True"], changes);
        changes.Clear();
        Click(Centre + new Vector2(200, 0)); // the one that is on stays on: nothing changes
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);
        // Clears the group although AllowSwitchOff is false; that rule limits clicks, and the flag
        // itself stays as it was.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.AllowSwitchOff);
    }

    [Fact]
    public void ASliderFollowsThePressAndTheDrag()
    {
        var track = UIFactory.Image("slider", Root, Vector2.Zero, new Vector2(400, 40), Color.Grey);
        var slider = track.SceneObject.AddComponent<UISlider>();
        var fill = UIFactory.Stretch("fill", track.Transform);
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The track is 400 wide with its left edge at -200, so -80 lies 120 / 400 = 0.3 along,
        // which is 3 on the scale of 0 to 10.
        Click(Centre + new Vector2(-80, 0)); // 30 % of the way along
        Assert.Equal(3f, slider.Value);
        Drag(Centre, Centre + new Vector2(200, 0));
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        // With whole numbers many pointer positions round to the same value; the listener must not
        // hear any value twice.
        Assert.Equal(seen.Distinct().Count(), seen.Count);
    }

    /// <summary>
    /// Twenty items of 100 without spacing make the content 2000 high in a view of 400, which
    /// leaves 1600 to scroll. The step before returning comes first because callers read the
    /// content's height and position straight away.
    /// </summary>
    private UIScrollView TallList(UIScrollMovement movement, int items = 20)
    {
        var view = UIFactory.ScrollView("view", Root, Vector2.Zero, new Vector2(400, 400), Color.Grey, spacing: 0f);
        view.MovementType = movement;
        for (int i = 0; i < items; i++) UIFactory.Image("item" + i, view.Content!, Vector2.Zero, new Vector2(400, 100), Color.White);
        m_Host.Step();
        return view;
    }

    [Fact]
    public void AClampedViewStopsAtItsEdges()
    {
        var view = TallList(UIScrollMovement.Clamped);
        var content = view.Content!;
        Assert.Equal(2000f, content.Height);
        // The normalized position is 1 at the top and 0 at the bottom, while AnchoredPosition.Y
        // runs the other way, from 0 to 1600.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 0.001f);
        Drag(Centre, Centre + new Vector2(0, -150)); // pulling down at the top: nothing to show above
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.001f);
        view.VerticalNormalizedPosition = 0f; // the bottom
        Assert.Equal(1600f, content.AnchoredPosition.Y, 0.001f);
        m_Input.Scroll(new Vector2(0, -3)); // the wheel cannot go past the bottom either
        m_Input.MovePointer(Centre);
        m_Host.Step();
        Assert.Equal(1600f, content.AnchoredPosition.Y, 0.001f);
        m_Input.Scroll(new Vector2(0, 2));
        m_Host.Step();
        // Two wheel notches move the content 60 units, or 30 each, back up from 1600.
        Assert.Equal(1540f, content.AnchoredPosition.Y, 0.001f);
    }

    [Fact]
    public void AnElasticViewSpringsBackAndInertiaCarriesOn()
    {
        var view = TallList(UIScrollMovement.Elastic);
        var content = view.Content!;
        m_Input.PointerDown(Centre);
        m_Host.Step();
        m_Input.MovePointer(Centre - new Vector2(0, 200));
        m_Host.Step();
        // Holds the pointer still for one more frame before the pull is measured.
        m_Input.MovePointer(Centre - new Vector2(0, 200));
        m_Host.Step();
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -20f); // past the top edge, but less than the pointer moved
        m_Input.PointerUp();
        // Sixty frames give the spring time to bring the content back to the edge.
        m_Host.Step(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);

        // A quick flick keeps the content moving after the release, slowing down.
        m_Input.PointerDown(Centre);
        m_Host.Step();
        for (int i = 1; i <= 3; i++)
        {
            // Moves 40 units a frame upwards, which scrolls away from the top edge and builds up
            // the speed that the release leaves behind.
            m_Input.MovePointer(Centre + new Vector2(0, 40 * i));
            m_Host.Step();
        }
        m_Input.PointerUp();
        m_Host.Step();
        float released = content.AnchoredPosition.Y;
        Assert.True(view.Velocity.Y > 100f, $"velocity {view.Velocity}");
        m_Host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 20f, $"{content.AnchoredPosition.Y} after {released}");
        m_Host.Step(300);
        // The comparison is exact, so the velocity has to end at zero and not merely become small.
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void AScrollbarShowsAndSetsThePosition()
    {
        var view = TallList(UIScrollMovement.Clamped);
        var track = UIFactory.Image("bar", Root, new Vector2(250, 0), new Vector2(20, 400), Color.Grey);
        var bar = track.SceneObject.AddComponent<UIScrollbar>();
        bar.Direction = UISliderDirection.BottomToTop;
        bar.HandleRect = UIFactory.Stretch("handle", track.Transform);
        view.VerticalScrollbar = bar;
        m_Host.Step();
        // The handle's size is the visible share of the content, 400 / 2000 = 0.2.
        Assert.Equal(0.2f, bar.Size, 0.001f);
        Assert.Equal(1f, bar.Value, 0.001f);
        bar.Value = 0.5f;
        // Half of the 1600 units of travel, applied as soon as the bar's value is set.
        Assert.Equal(800f, view.Content!.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void ATextInputTakesTypedTextWithinItsRules()
    {
        var box = UIFactory.Image("input", Root, Vector2.Zero, new Vector2(300, 60), Color.White);
        var input = box.SceneObject.AddComponent<UITextInput>();
        input.TextLabel = UIFactory.Stretch("text", box.Transform).SceneObject.AddComponent<UILabel>();
        input.ContentType = UIInputContent.IntegerNumber;
        input.CharacterLimit = 4;
        var submitted = new List<string>();
        input.OnSubmit.AddListener(submitted.Add);
        Click(Centre);
        Assert.True(input.IsFocused);
        m_Input.Type("-12a345");
        m_Host.Step();
        // The integer rule drops the "a", and the limit of 4 is reached by "-123", so "4" and "5"
        // are refused. The minus sign counts towards the limit.
        Assert.Equal("-123", input.Text);
        Assert.Equal("-123", input.TextLabel.Text);
        m_Input.Press(Key.Backspace);
        m_Host.Step();
        m_Input.Release(Key.Backspace);
        m_Host.Step();
        Assert.Equal("-12", input.Text);
        m_Input.Press(Key.Enter);
        m_Host.Step();
        m_Input.Release(Key.Enter);
        Assert.Equal(["-12"], submitted);
        // Submitting also ends the edit, which is why the next part has to click the field again.
        Assert.False(input.IsFocused);

        // Cancel gives back the text the edit began with.
        Click(Centre);
        m_Input.Type("9");
        m_Host.Step();
        Assert.Equal("-129", input.Text);
        m_Input.Press(Key.Escape);
        m_Host.Step();
        Assert.Equal("-12", input.Text);
    }

    [Fact]
    public void AValidatorSeesEachTypedCharacterAndTheFieldKeepsTheArrowKeys()
    {
        var box = UIFactory.Image("input", Root, Vector2.Zero, new Vector2(300, 60), Color.White);
        var input = box.SceneObject.AddComponent<UITextInput>();
        UIFactory.Button("below", Root, new Vector2(0, -200), new Vector2(300, 60), "below", Color.White);
        var lines = new List<string>();
        // The returned character is what goes in, and '\0' inserts nothing. The text passed in
        // does not yet hold the new character, so the line break sees "Abc". Clearing Text inside
        // the callback takes effect at once, and "d" and "e" land in an empty field.
        input.OnValidateInput = (text, index, c) =>
        {
            if (c == '\n')
            {
                lines.Add(text);
                input.Text = "";
                return '\0';
            }
            return c == 'a' ? 'A' : c;
        };
        Click(Centre);
        m_Input.Type("abc\nde");
        m_Host.Step();
        Assert.Equal(["Abc"], lines);
        Assert.Equal("de", input.Text);

        // The button below gives the down key somewhere to move the selection; a focused field
        // must keep it.
        m_Input.Press(Key.Down);
        m_Host.Step();
        m_Input.Release(Key.Down);
        m_Host.Step();
        Assert.True(input.IsFocused);
        Assert.Same(input.SceneObject, m_Events.Selected);
    }

    [Fact]
    public void ADropdownOpensItsChoicesAndTakesTheOneClicked()
    {
        var box = UIFactory.Image("dropdown", Root, new Vector2(0, 300), new Vector2(300, 60), Color.White);
        var dropdown = box.SceneObject.AddComponent<UIDropdown>();
        dropdown.Caption = UIFactory.Stretch("caption", box.Transform).SceneObject.AddComponent<UILabel>();
        // Takes the label out of pointer hits, so that it does not catch the click meant for the
        // dropdown around it.
        dropdown.Caption.HitTarget = false;
        var list = UIFactory.Rect("list", box.Transform, new Vector2(0, -200), new Vector2(300, 300));
        var column = list.SceneObject.AddComponent<UIVerticalLayout>();
        // Leaves the items at their own size of 300 by 60 instead of letting the column resize
        // them.
        column.ChildControlHeight = false;
        column.ChildControlWidth = false;
        var item = UIFactory.Button("item", box.Transform, Vector2.Zero, new Vector2(300, 60), "", Color.White);
        // The template and the list start hidden. The template sits beside the list and not in it,
        // so the children counted after opening are the three choices alone.
        item.SceneObject.SetActive(false);
        list.SceneObject.SetActive(false);
        dropdown.List = list;
        dropdown.ItemTemplate = item;
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        dropdown.AddOptions(["stage", "dev", "qa"]);
        // Changes the value and the caption but not the listener, whose list is still empty below.
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal("dev", dropdown.Caption.Text);
        Assert.Empty(chosen);

        Click(new Vector2(360, 940));
        Assert.True(dropdown.IsOpen);
        Assert.Equal(["stage", "dev", "qa"], Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).SceneObject.GetComponentInChildren<UILabel>()!.Text));
        var third = (UIRect)list.GetChild(2);
        Span<Vector3> corners = stackalloc Vector3[4];
        third.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so their mean is the centre of the third
        // choice.
        Click(UIGeometry.WorldToScreenPoint(null, (corners[0] + corners[2]) / 2));
        Assert.False(dropdown.IsOpen);
        Assert.Equal([2], chosen);
        Assert.Equal("qa", dropdown.Caption.Text);
        // An index past the last of the three options leaves the value at 2.
        dropdown.Value = 7;
        Assert.Equal(2, dropdown.Value);
    }
}
