/*
 * Checks toggles that exclude one another, like a row of tabs, through both ways of changing them:
 * a click and a value set by code. The constructor links three toggles to a group, gives each a
 * page to show, and logs every reported change in m_Changes in the order it comes. Tests then act
 * on a toggle or on the group and compare States, the log and the pages.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.UI;

/// <summary>Three toggles side by side in one group that must keep one on; the first is on.</summary>
[Collection("Statics")]
public sealed class ToggleTests : UIScene
{
    private readonly MyToggleGroup m_Group;
    private readonly MyToggle[] m_Toggles = new MyToggle[3];
    private readonly SceneObject[] m_Pages = new SceneObject[3];
    /// <summary>
    /// Holds entries such as "tab0 False". The order matters, since the tests compare the whole
    /// list.
    /// </summary>
    private readonly List<string> m_Changes = [];

    /// <summary>
    /// Gives the click point of a tab: 200 left of the middle, the middle, or 200 right of it. With
    /// a width of 150 the tabs do not overlap.
    /// </summary>
    private static Vector2 At(int i) => Centre + new Vector2(-200 + 200 * i, 0);

    public ToggleTests()
    {
        m_Group = new SceneObject("tabs").AddComponent<MyToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var image = UIFactory.Image("tab" + i, Root, At(i) - Centre, new Vector2(150, 80), Color.White);
            m_Pages[i] = UIFactory.Rect("page" + i, Root, new Vector2(0, -300), new Vector2(100, 100)).SceneObject;
            var toggle = image.SceneObject.AddComponent<MyToggle>();
            toggle.activeSceneObjects = [m_Pages[i]];
            // The state is set before the group and the callback, so building the row reports
            // nothing and m_Changes is empty when a test starts.
            toggle.isOn = i == 0;
            toggle.group = m_Group;
            toggle.onValueChanged = (on, t) => m_Changes.Add($"{t.Name} {on}");
            // The state was set without a page following it yet; this call brings the pages in
            // line.
            toggle.CheckShow();
            m_Toggles[i] = toggle;
        }
    }

    private bool[] States => [.. m_Toggles.Select(t => t.isOn)];

    [Fact]
    public void ClickingATabSwitchesAndClickingTheOnOneKeepsItOn()
    {
        Click(At(1));
        Assert.Equal([false, true, false], States);
        // The tab that goes off is reported before the one that comes on.
        Assert.Equal(["tab0 False", "tab1 True"], m_Changes);
        Assert.Equal([false, true, false], m_Pages.Select(p => p.ActiveSelf));

        m_Changes.Clear();
        Click(At(1));
        Assert.Equal([false, true, false], States);
        Assert.Equal(["tab1 True"], m_Changes); // put back on, and reported so
        Assert.Equal([m_Toggles[1]], m_Group.ActiveToggles());
    }

    [Fact]
    public void AVetoedClickChangesNothingButCodeStillSetsTheState()
    {
        var asked = new List<bool>();
        // The check gets the value the click would set, here true, and answering false stops the
        // change before the group or the listeners hear of it.
        m_Toggles[2].onCheckValue = (wanted, t) => { asked.Add(wanted); return false; };
        Click(At(2));
        Assert.Equal([true], asked);
        Assert.Equal([true, false, false], States);
        Assert.Empty(m_Changes);

        m_Toggles[2].isOn = true;
        Assert.Equal([false, false, true], States);
        Assert.Equal([true], asked); // code never asks
    }

    [Fact]
    public void SwitchingAllOffWorksOnceAndKeepsTheGroupsRule()
    {
        // The group's rule that one stays on does not stop this call, and the rule itself is still
        // in force afterwards.
        m_Group.SetAllTogglesOff();
        Assert.Equal([false, false, false], States);
        Assert.False(m_Group.allowSwitchOff);
        Assert.False(m_Group.AnyTogglesOn());
    }

    [Fact]
    public void ReEnablingAToggleThatIsOnTurnsNoOtherOff()
    {
        m_Toggles[1].Enabled = false;
        m_Toggles[1].Set(true, false); // not in the group while disabled: nothing notified
        Assert.Equal([true, true, false], States);
        // Coming back while on does not make the toggle claim the group, so tab0 and tab1 are both
        // on. Only a later change settles that.
        m_Toggles[1].Enabled = true;
        Assert.Equal([true, true, false], States);
    }

    [Fact]
    public void MovingAToggleToAnotherGroupTakesItOutOfTheFirst()
    {
        var other = new SceneObject("other").AddComponent<MyToggleGroup>();
        m_Toggles[0].group = other;
        // The error names both objects with their types, so a wrongly wired toggle can be found
        // from the message alone.
        var error = Assert.Throws<ArgumentException>(() => m_Group.ValidateToggleIsInGroup(m_Toggles[0]));
        Assert.Equal("Toggle tab0 (MyToggle) is not part of ToggleGroup tabs (MyToggleGroup)", error.Message);
        m_Toggles[1].isOn = true;
        Assert.Equal([true, true, false], States); // the moved toggle is no longer switched off by its old group
    }

    [Fact]
    public void ATogglesObjectsFollowItsStateWhenItIsEnabled()
    {
        var off = UIFactory.Rect("off", Root, Vector2.Zero, Vector2.One).SceneObject;
        // The null stands for an empty slot in the list and must be skipped without an error.
        m_Toggles[2].deactiveSceneObjects = [off, null];
        m_Toggles[2].Enabled = false;
        // Set wrong on purpose while the toggle is disabled. Enabling has to repair it: the toggle
        // is off, so this object shows and the page is hidden.
        off.SetActive(false);
        m_Toggles[2].Enabled = true;
        Assert.True(off.ActiveSelf);
        Assert.False(m_Pages[2].ActiveSelf);
    }
}
