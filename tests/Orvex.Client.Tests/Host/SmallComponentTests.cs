/*
 * Checks small helpers on a headless host: which objects an ObjectGroup leaves active, how
 * MaxLength cuts text, the starting values of plain holders, the sprite renderer extensions and
 * CSFacade.SetUIState. Each test builds its own objects and shares only the host, which xUnit
 * creates anew for every test case along with the class instance.
 */
using Orvex.Client.Tests.Framework;
using Platform;

namespace Orvex.Client.Tests.Host;

[Collection("Statics")]
public sealed class SmallComponentTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static SceneObject[] Objects(params string[] names) => [.. names.Select(n => new SceneObject(n))];

    [Fact]
    public void ShowingAGroupHidesTheOthersAndTheLastOfItsNumberWins()
    {
        var o = Objects("a", "b", "c", "d");
        var group = new SceneObject("groups").AddComponent<ObjectGroup>();
        // The data holds the awkward cases together: a null object, a null list, number 1 used
        // twice, and "c" listed under both 2 and 1.
        group.groups =
        [
            new ObjectGroup.Group { index = 1, gameObjects = [o[0], null] },
            new ObjectGroup.Group { index = 2, gameObjects = [o[1], o[2]] },
            new ObjectGroup.Group { index = 1, gameObjects = [o[2], o[3]] },
            new ObjectGroup.Group { index = 3, gameObjects = null },
        ];
        // "a" starts inactive so that a wrong activation by the earlier group 1 would show.
        o[0].SetActive(false);
        group.Show(1);
        // "a" is in the earlier group of number 1: neither hidden nor shown. "c" is hidden by group 2, then shown.
        Assert.Equal([false, false, true, true], o.Select(x => x.ActiveSelf));
        group.Show(2);
        // "c" belongs to a hidden group and to the shown one: it ends active.
        Assert.Equal([false, true, true, false], o.Select(x => x.ActiveSelf));
        // No group has number 9, so every listed object ends hidden.
        group.Show(9);
        Assert.All(o, x => Assert.False(x.ActiveSelf));
        // With no groups at all, Show has to return quietly; an exception here would fail the
        // test.
        group.groups = null;
        group.Show(1);
    }

    /// <summary>
    /// A limit equal to or above the text's length returns it whole, so 5 and 9 both give "hello",
    /// where a bare Substring(0, 9) would throw.
    /// </summary>
    [Theory]
    [InlineData("hello", 5, "hello")]
    [InlineData("hello", 3, "hel")]
    [InlineData("hello", 9, "hello")]
    [InlineData("", 0, "")]
    public void MaxLengthCutsLongerTexts(string text, int length, string expected) => Assert.Equal(expected, text.MaxLength(length));

    [Fact]
    public void MaxLengthRefusesNullAndNegativeLengths()
    {
        Assert.Throws<ArgumentNullException>(() => ExtendUtil.MaxLength(null!, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => "abc".MaxLength(-1));
    }

    [Fact]
    public void ValueHoldersAndAttributesKeepWhatTheyAreGiven()
    {
        var value = new SceneObject("v").AddComponent<ObjectValue>();
        Assert.Null(value.value);
        Assert.Null(value.stringValue);
        Assert.Equal(0, value.numberValue);
        var name = new FriendlyNameAttribute("名称");
        Assert.Equal("名称", name.Text);
        name.Text = "other";
        Assert.Equal("other", name.Text);
        Assert.Equal(typeof(int), new ConvertType(typeof(int)).Target);

        // Null is accepted as a material. The last call has a null renderer as its receiver, which
        // an extension method allows, and must do nothing.
        var renderer = new SceneObject("r").AddComponent<Platform.Rendering.SpriteRenderer>();
        var material = new Platform.Rendering.Material(Platform.Rendering.Shader.Default);
        renderer.SetSpriteMaterial(null);
        Assert.Null(renderer.Material);
        renderer.SetSpriteMaterial(material);
        Assert.Same(material, renderer.Material);
        ((Platform.Rendering.SpriteRenderer?)null).SetSprite(null);
    }

    private sealed class RecordedState : GameLogic.UI.UIState
    {
        /// <summary>
        /// Starts at -1 so that a state never set cannot be mistaken for index 0.
        /// </summary>
        public int State = -1;

        public override void SetState(int index) => State = index;
    }

    [Fact]
    public void TheFacadeSetsTheStateOfAnObjectOrOfAComponentsObject()
    {
        var state = new SceneObject("state").AddComponent<RecordedState>();
        CSFacade.SetUIState(state.SceneObject, 2);
        Assert.Equal(2, state.State);
        CSFacade.SetUIState(state, 3);
        Assert.Equal(3, state.State);
        // A null target and an object without a UIState are both passed over, and the recorded
        // state stays at 3.
        CSFacade.SetUIState(null, 4);
        CSFacade.SetUIState(new SceneObject("plain"), 4);
        Assert.Equal(3, state.State);
    }
}
