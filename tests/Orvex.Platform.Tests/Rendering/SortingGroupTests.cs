/*
 * Checks the drawing order that sorting groups impose on sprites. Each test builds groups with
 * Group and sprites with NewSprite, then calls Drawn, which steps a frame and returns the sprite
 * names in the order their quads were recorded. The names come from m_Names, keyed by the green
 * value given to each sprite, so sprites must be made through NewSprite to be readable.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Rendering;

/// <summary>Sorting groups keep their subtree together in the drawing order, and nest.</summary>
public sealed class SortingGroupTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Sprite m_Sprite = Sprite.Create(new Texture2D(10, 10));
    private readonly Dictionary<float, string> m_Names = [];

    /// <summary>
    /// The camera's size is left at its default, which is enough because the sprites lie on its
    /// axis and differ only in depth.
    /// </summary>
    public SortingGroupTests()
    {
        Screen.SetProfile(ScreenProfile.Of(720, 1280));
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The z is local to the parent. A member left at 0 sits at its group's own depth and follows
    /// it when the group moves.
    /// </summary>
    private SpriteRenderer NewSprite(string name, int order, Transform? parent = null, float z = 0)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = m_Sprite;
        r.SortingOrder = order;
        // Each sprite's name rides in its colour so the drawn order reads back as names.
        r.Color = new Color(1, m_Names.Count / 64f, 0);
        // Keyed by the value read back from the colour, which the lookup in Drawn must match
        // exactly.
        m_Names[r.Color.G] = name;
        return r;
    }

    private static SortingGroup Group(string name, int order, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        var g = obj.AddComponent<SortingGroup>();
        g.SortingOrder = order;
        return g;
    }

    /// <summary>
    /// Each call advances a frame, so changes made since the last call show in the result.
    /// </summary>
    private string[] Drawn()
    {
        m_Host.Step();
        return [.. m_Host.Backend.Commands.Where(c => c.Kind == DrawCommandKind.Quad).Select(c => m_Names[c.Color.G])];
    }

    [Fact]
    public void AGroupSortsAsOneUnitAndItsMembersAmongThemselves()
    {
        // house (order 3): roof 10, wall -5; tree 4 and bush 2 outside.
        var house = Group("house", 3);
        NewSprite("roof", 10, house.Transform);
        NewSprite("wall", -5, house.Transform);
        NewSprite("tree", 4);
        NewSprite("bush", 2);
        // Outside, the house competes with its own order, 3, between bush 2 and tree 4. The wall's
        // -5 and the roof's 10 are compared only with each other.
        Assert.Equal(["bush", "wall", "roof", "tree"], Drawn());

        house.SortingOrder = 5;
        Assert.Equal(["bush", "tree", "wall", "roof"], Drawn());

        house.Enabled = false; // members sort on their own again
        // With the group off, the plain orders -5, 2, 4 and 10 decide.
        Assert.Equal(["wall", "bush", "tree", "roof"], Drawn());
    }

    [Fact]
    public void NestedGroupsSortInsideTheirParentGroup()
    {
        // village 0 { hut 7 { door 1, window 0 }, fence 3 }, cloud 0 (after the village by creation).
        var village = Group("village", 0);
        var hut = Group("hut", 7, village.Transform);
        NewSprite("door", 1, hut.Transform);
        NewSprite("window", 0, hut.Transform);
        NewSprite("fence", 3, village.Transform);
        NewSprite("cloud", 0);
        // Inside the village the fence's 3 comes before the hut's 7, and inside the hut the
        // window's 0 before the door's 1. The door's low order does not lift it out of the hut.
        Assert.Equal(["fence", "window", "door", "cloud"], Drawn());
    }

    [Fact]
    public void GroupsAtTheSameOrderSortByDistanceAndLayer()
    {
        SortingLayers.Define("Top");
        var near = Group("near", 0);
        near.Transform.Position = new Vector3(0, 0, -1);
        var far = Group("far", 0);
        far.Transform.Position = new Vector3(0, 0, 5);
        NewSprite("a", 100, near.Transform);
        NewSprite("b", -100, far.Transform);
        NewSprite("top", -1000).SortingLayerName = "Top";
        // The far group is 15 units from the camera and the near one 9, so "b" draws first. The
        // members' orders of 100 and -100 play no part between groups, and the "Top" layer
        // outranks even an order of -1000.
        Assert.Equal(["b", "a", "top"], Drawn());
        far.SortingLayerName = "Top";
        Assert.Equal(["a", "top", "b"], Drawn()); // on "Top" the group (order 0) follows the sprite of order -1000
    }
}
