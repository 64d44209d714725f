using System.Numerics;
using GameLogic.Actor;
using GameLogic.Rendering;
using Orvex.Client.Tests.Host;
using Orvex.Config;
using Orvex.Debugger;
using Platform;
using Platform.Rendering;
using Platform.RichText;
using Platform.UI;

namespace Orvex.Client.Tests.Island;

/// <summary>
/// The island's people and sky played headless from the bundled content: the hero as an actor walking
/// the found path, the gates at the fog's edge, the villager with her name, and the night sky's camera.
/// </summary>
[Collection("Statics")]
public sealed class IslandActorTests : IslandStageTests
{
    private int GateOpenings => Printed.Count(p => p.StartsWith("island gate", StringComparison.Ordinal));

    private Actor2DEntity Hero => (Actor2DEntity)m_Stage.Run("return IslandWorld.hero").Value!;

    private (int X, int Y) HeroCell
    {
        get
        {
            long cell = m_Stage.Run("return IslandWorld.heroCell").ToLong();
            return ((int)(cell % 48), (int)(cell / 48));
        }
    }

    private long PathLength => m_Stage.Run("return IslandWorld.path.length()").ToLong();

    // Far cells lie off the screen: the walk there is asked for directly.
    private void WalkTo(int x, int y)
    {
        Assert.True(m_Stage.Run($"return IslandWalkTo(IslandCell({x}, {y}))").IsTrue, $"no way to {x} {y}");
        WalkUntilStill();
        Assert.Equal((x, y), HeroCell);
    }

    protected override bool SceneHasMainCamera => true;

    protected override void WalkUntilStill()
    {
        for (int i = 0; i < 1200 && (PathLength > 0 || Hero.Moving.Value); i++) m_Stage.Step();
    }

    [Fact]
    public void TheHeroIsAnActorWalkingThePathCellByCellAndArrivesOnlyAtTheLastClickedCell()
    {
        EnterIsland();
        var hero = Hero;
        Assert.Equal("islandHero", ActorMgr.Instance.GetGUID(hero.Actor2D));
        Assert.InRange(hero.RenderTexID, 0, 3);
        Assert.Equal(new Vector2(14.5f, 15.5f), hero.Position);

        // Each frame he stands between the last cell reached and the next one, one step from it.
        ClickCell(20, 20);
        Assert.True(hero.Moving.Value);
        var last = HeroCell;
        for (int i = 0; i < 20; i++)
        {
            m_Stage.Step();
            var cell = HeroCell;
            Assert.True(Math.Abs(cell.X - last.X) <= 1 && Math.Abs(cell.Y - last.Y) <= 1, $"{last} -> {cell}");
            Assert.True(Vector2.Distance(hero.Position, new Vector2(cell.X + 0.5f, cell.Y + 0.5f)) <= MathF.Sqrt(2) + 1e-4f);
            last = cell;
        }

        // A new click in mid-walk replaces the walk: only the new goal is arrived at.
        ClickCell(10, 12);
        WalkUntilStill();
        Assert.Equal((10, 12), HeroCell);
        Assert.Equal(new Vector2(10.5f, 12.5f), hero.Position);
        Assert.False(hero.Moving.Value);
        Assert.Equal(["island hero at    10    12"], Printed.Where(p => p.StartsWith("island hero at", StringComparison.Ordinal)));
        Assert.Equal(10 + 12 * 48, m_Stage.Run("return IslandWorld.progress.hero").ToLong());

        // He stands behind the tree just south of him, so it is drawn over him, as the map's views are.
        var tree = (SceneComponent)m_Stage.Run("return IslandViews.trees[IslandCell(10, 11)]").Value!;
        Assert.Equal(tree.SceneObject.GetComponent<SortingGroup>()!.SortingOrder, hero.Actor2D!.GetComponent<SortingGroup>()!.SortingOrder);
        Assert.True(hero.Actor2D.Transform.Position.Z > tree.Transform.Position.Z);

        // The camera followed him.
        var camera = (Camera)m_Stage.Run("return IslandWorld.camera").Value!;
        Assert.Equal((10.5f, 12.5f), (camera.Transform.Position.X, camera.Transform.Position.Y));
        NoErrors();
    }

    [Fact]
    public void AGateAtTheFogsEdgeLiftsTheFogBehindItsFenceOnceAndTheOpeningComesBackAfterARestart()
    {
        EnterIsland();
        Assert.True(Map.IsCloud(2, 28));
        Assert.True(Map.IsCloud(20, 35));
        Assert.True(Map.IsCloud(35, 10));
        double fog = Fogged;

        WalkTo(2, 26);
        Assert.Equal(1, GateOpenings);
        Assert.False(Map.IsCloud(2, 28));
        Assert.False(Map.IsCloud(20, 35));
        // Only the land behind that fence: the south-east stays under fog.
        Assert.True(Map.IsCloud(35, 10));
        Assert.True(Fogged < fog);
        Assert.Contains("海滩那边的迷雾散开了", Toasts());
        double opened = Fogged;

        // Leaving and coming back opens nothing more.
        WalkTo(8, 22);
        WalkTo(2, 26);
        Assert.Equal(1, GateOpenings);

        EnterIsland(restart: true);
        Assert.Equal(1, Enumerable.Range(0, Camera.AllCount).Count(i => Camera.GetCamera(i).SceneObject.Name == "NightSky"));
        Assert.Equal((2, 26), HeroCell);
        Assert.Equal(new Vector2(2.5f, 26.5f), Hero.Position);
        Assert.False(Map.IsCloud(20, 35));
        Assert.True(Map.IsCloud(35, 10));
        Assert.Equal(opened, Fogged);
        WalkTo(6, 24);
        WalkTo(2, 26);
        Assert.Equal(1, GateOpenings);

        // The other gate still waits for him.
        WalkTo(24, 1);
        Assert.Equal(2, GateOpenings);
        Assert.False(Map.IsCloud(35, 10));
        NoErrors();
    }

    [Fact]
    public void AGateWhoseLandABombOpenedFirstOpensNothing()
    {
        EnterIsland();
        m_Stage.Run("IslandBomb(22, 26)");
        Assert.False(Map.IsCloud(2, 28));
        double fog = Fogged;
        WalkTo(2, 26);
        Assert.Equal(0, GateOpenings);
        Assert.Equal(fog, Fogged);
        Assert.DoesNotContain("海滩那边的迷雾散开了", Toasts());
        NoErrors();
    }

    [Fact]
    public void TheVillagerWandersTheMeadowWithHerNameAboveHerInTheCurrentLanguage()
    {
        EnterIsland();
        var villager = (Actor3DEntity)m_Stage.Run("return IslandActors.villager").Value!;
        Assert.Equal("islandVillager", villager.GUID);
        RunUntil(() => villager.IsModelLoaded, "the villager's model did not load");
        Assert.Equal(new Vector2(10.5f, 12.5f), villager.Position);
        var name = villager.UIRoot!.GetComponentInChildren<RichTextRenderer>()!;
        Assert.Equal("村民阿禾", name.Text);
        // Her name shows over the fog.
        Assert.True(name.SortingOrder > Scenes.Find("Island/Fog")!.GetComponent<Platform.Tilemaps.TileMapRenderer>()!.SortingOrder);

        m_Stage.Run("Island.OnLanguage()");
        m_Stage.Step();
        Assert.Equal("Ahe the villager", name.Text);

        // After her rest she walks to the next stop; the name goes with her.
        RunUntil(() => villager.Position == new Vector2(12.5f, 9.5f), "the villager did not walk on");
        Assert.Equal((12.5f, 9.5f), (name.Transform.Position.X, name.Transform.Position.Y - villager.StaticData!.UIOffset));
        NoErrors();
    }

    [Fact]
    public void TheNightSkyIsDrawnFirstAndTheMapOverItWithoutClearingIt()
    {
        EnterIsland();
        var sky = (Camera)m_Stage.Run("return IslandActors.skyCamera").Value!;
        var island = (Camera)m_Stage.Run("return IslandWorld.camera").Value!;
        Assert.True(sky.Depth < island.Depth);
        Assert.Equal(CameraClearMode.Depth, island.ClearMode);
        // Each camera draws only its own: the stars are the sky's, the map is the island's.
        var fields = sky.SceneObject.GetComponentsInChildren(typeof(SS_Starfield2D));
        Assert.Equal(2, fields.Length);
        foreach (var field in fields)
        {
            int layer = field.SceneObject.Layer;
            Assert.NotEqual(0, sky.CullingMask & (1 << layer));
            Assert.Equal(0, island.CullingMask & (1 << layer));
        }

        m_Stage.Step();
        // On the screen: the sky's clear, its stars, then only a depth clear before the map's tiles.
        var commands = m_Stage.Host.Backend.Commands;
        int skyClear = -1;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].Kind == DrawCommandKind.Clear && commands[i].Color == sky.BackgroundColor) skyClear = i;
        Assert.True(skyClear >= 0, "the sky was not cleared to its colour");
        int depthClear = -1, stars = 0;
        for (int i = skyClear + 1; i < commands.Count && depthClear < 0; i++)
        {
            Assert.NotEqual(DrawCommandKind.Clear, commands[i].Kind);
            if (commands[i].Kind == DrawCommandKind.Mesh) stars++;
            if (commands[i].Kind == DrawCommandKind.ClearDepth) depthClear = i;
        }
        Assert.Equal(2, stars);
        Assert.True(depthClear > skyClear, "the map's camera did not draw after the sky");
        int tiles = 0;
        for (int i = depthClear + 1; i < commands.Count && commands[i].Kind != DrawCommandKind.BeginTarget; i++)
            if (commands[i].Kind == DrawCommandKind.Quad) tiles++;
        Assert.True(tiles > 300, $"only {tiles} quads over the sky");
        NoErrors();
    }
}
