/*
 * Pins down which plants a bomb hits and what an animal finds in its rectangle. A MapBomb is
 * filled with plants first; GetTargets then searches square rings outward from the bomb's cell and
 * writes the ids into a script array, paying for each plant with its durability. It depends on a
 * calculated MapWay, because a plant that is not shown is no target. MapAnimal instead gathers
 * results per animal name and hands them over once.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Runtime;

namespace Orvex.Client.Tests.World;

[Collection("Log")]
public class BombAndAnimalTests
{
    private static readonly Script s_Script = new();

    /// <summary>
    /// Turns the script values into strings in array order, so the assertions check the order of
    /// the hits too.
    /// </summary>
    private static string[] Ids(ScriptArray array) => array.Select(v => v.ToString()).ToArray();

    // A fully revealed square map from (0, 0).
    private static MapWay Revealed(int size = 10)
    {
        var map = new MapWay(0, size - 1, 0, size - 1);
        map.AddStartPoint(0, 0);
        map.Calc();
        return map;
    }

    [Fact]
    public void RingsAreTakenWeakestFirstUntilThePowerIsSpent()
    {
        var bomb = new MapBomb(0, 9, 0, 9, Revealed());
        // Ring 1 around (5, 5): durabilities 5, 2 and 9; ring 2: 1.
        bomb.AddPlant("five", 4, 4, 0, 0, 1, 1, 5, 0);
        bomb.AddPlant("two", 6, 5, 0, 0, 1, 1, 2, 0);
        bomb.AddPlant("nine", 5, 6, 0, 0, 1, 1, 9, 0);
        bomb.AddPlant("far", 7, 7, 0, 0, 1, 1, 1, 0);
        var targets = new ScriptArray(s_Script);

        // Two costs 2 and leaves 4; five costs 5 and is still taken, since some power was left.
        // That ends the search before nine.
        bomb.GetTargets(5, 5, 6, 0, targets);
        Assert.Equal(new[] { "two", "five" }, Ids(targets));

        // Ring 1 costs 2 + 5 + 9 = 16, so 17 leaves 1 and ring 2 is opened. With 16 nothing is
        // left and far stays out.
        bomb.GetTargets(5, 5, 17, 0, targets);
        Assert.Equal(new[] { "two", "five", "nine", "far" }, Ids(targets));

        bomb.GetTargets(5, 5, 16, 0, targets);
        Assert.Equal(new[] { "two", "five", "nine" }, Ids(targets));

        // The new durability counts for the next search: nine now costs 1 and comes first, and the
        // remaining 1 still takes two.
        bomb.UpdatePlant("nine", 1);
        bomb.GetTargets(5, 5, 2, 0, targets);
        Assert.Equal(new[] { "nine", "two" }, Ids(targets));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoPowerHitsNothing(int power)
    {
        var bomb = new MapBomb(0, 9, 0, 9, Revealed());
        bomb.AddPlant("p", 4, 4, 0, 0, 1, 1, 1, 0);
        var targets = new ScriptArray(s_Script);
        // An old entry shows that the array is emptied even when there is nothing to search.
        targets.Add(new ScriptValue("stale"));

        bomb.GetTargets(5, 5, power, 0, targets);
        Assert.Empty(Ids(targets));
    }

    [Fact]
    public void TheBombCellItselfIsNeverSearched()
    {
        var bomb = new MapBomb(0, 9, 0, 9, Revealed());
        bomb.AddPlant("under", 5, 5, 0, 0, 1, 1, 1, 0);
        bomb.AddPlant("wide", 2, 2, 0, 0, 2, 1, 1, 0);
        var targets = new ScriptArray(s_Script);

        // Wide covers (2, 2) and (3, 2), both in ring 3 around (5, 5), yet it is listed once.
        bomb.GetTargets(5, 5, 100, 0, targets);
        Assert.Equal(new[] { "wide" }, Ids(targets));

        // A plant covering the bomb's cell and a neighbour is met on the neighbour, in ring 1.
        bomb.GetTargets(2, 2, 1, 0, targets);
        Assert.Equal(new[] { "wide" }, Ids(targets));
    }

    [Fact]
    public void IneligiblePlantsAreSkipped()
    {
        var map = Revealed();
        var bomb = new MapBomb(0, 9, 0, 9, map);
        bomb.AddPlant("locked", 4, 5, 0, 0, 1, 1, 1, 3);
        bomb.AddPlant("animal", 6, 5, 0, 0, 1, 1, 1, 0);
        bomb.AddPlant("hidden", 5, 4, 0, 0, 1, 1, 1, 0);
        bomb.AddPlant("open", 5, 7, 0, 0, 1, 1, 1, 0);
        bomb.SetNearAnimal("animal", true);
        // The grid index is x in the low 7 bits and y above them: 5 | 4 << 7 = 517.
        map.gridState[5 | 4 << 7] = MapWay.GridStateEmpty;   // free but never reached: not shown
        var targets = new ScriptArray(s_Script);

        // Level 2 is below the 3 that locked asks for, animal is marked as near one, and hidden is
        // not shown, which leaves open in ring 2.
        bomb.GetTargets(5, 5, 10, 2, targets);
        Assert.Equal(new[] { "open" }, Ids(targets));

        bomb.SetNearAnimal("animal", false);
        // A level equal to the plant's own is enough.
        bomb.GetTargets(5, 5, 10, 3, targets);
        var ids = Ids(targets);
        // Equal durabilities in one ring come in no defined order.
        Assert.Equal(new[] { "animal", "locked" }, ids.Take(2).Order());
        Assert.Equal(new[] { "open" }, ids.Skip(2));
    }

    [Fact]
    public void AFullZoneIsSearchedToItsFarCorner()
    {
        var bomb = new MapBomb(0, 127, 0, 127, Revealed(128));
        bomb.AddPlant("corner", 0, 0, 0, 0, 1, 1, 1, 0);
        var targets = new ScriptArray(s_Script);

        // The corners are 127 cells apart, so the target lies in ring 127.
        bomb.GetTargets(127, 127, 1, 0, targets);
        Assert.Equal(new[] { "corner" }, Ids(targets));
    }

    [Fact]
    public void PlantsAreListedPerCellAndPooled()
    {
        using var scope = RecordingLogger.Install(out var log);
        var bomb = new MapBomb(10, 19, 10, 19, new MapWay(10, 19, 10, 19));
        // The offset moves the 2 by 2 area to x 11..12 and y 12..13, which is why (12, 13) lists a
        // alone.
        bomb.AddPlant("a", 12, 12, -1, 0, 2, 2, 1, 0);
        bomb.AddPlant("b", 12, 12, 0, 0, 1, 1, 1, 0);
        bomb.AddPlant("a", 15, 15, 0, 0, 1, 1, 1, 0);
        var cell = new ScriptArray(s_Script);

        bomb.QueryPlant(12, 13, cell);
        Assert.Equal(new[] { "a" }, Ids(cell));
        bomb.QueryPlant(12, 12, cell);
        Assert.Equal(new[] { "a", "b" }, Ids(cell));
        // The second plant named a was ignored, so its cell is empty.
        bomb.QueryPlant(15, 15, cell);
        Assert.Empty(Ids(cell));

        bomb.RemovePlant("a");
        // Removing an id that is already gone has no effect.
        bomb.RemovePlant("a");
        bomb.QueryPlant(12, 12, cell);
        Assert.Equal(new[] { "b" }, Ids(cell));

        // The removed entry comes back for the next plant with fresh values.
        int spawned = GameLogic.TPoolClass<MapBomb.PlantEntry>.SpawnedCount;
        bomb.AddPlant("c", 11, 11, 0, 0, 1, 1, 1, 0);
        Assert.Equal(spawned, GameLogic.TPoolClass<MapBomb.PlantEntry>.SpawnedCount);

        bomb.SetNearAnimal("gone", true);
        Assert.Equal(new[] { "[MapBomb::SetNearAnimal] 需要设置的ID不存在: gone" }, log.Texts("error"));
        // Cells are counted from the map's minimum, so x = 138 is column 128 and falls outside the
        // storage.
        Assert.Throws<IndexOutOfRangeException>(() => bomb.QueryPlant(10 + 128, 10, cell));
        Assert.Equal((10, 10), (bomb.Width, bomb.Height));
    }

    [Fact]
    public void AnimalsFindWhatLiesInTheirRectangle()
    {
        var animal = new MapAnimal();
        animal.AddBox("edge-box", 5, 2);
        animal.AddBox("far-box", 9, 9);
        animal.AddPlant("corner-in", 6, 6, 0, 0, 2, 2);      // corner (6, 6) is inside
        animal.AddPlant("straddling", 1, 3, 0, 0, 7, 1);     // covers x 1..7 on row 3, corners outside
        animal.AddPlant("offset", 8, 8, -4, -4, 1, 1);       // stands at (4, 4)
        var targets = new ScriptArray(s_Script);

        // Minimum and maximum of one axis, then of the other; both ends belong to the rectangle.
        animal.SetRect("fox", 2, 6, 2, 6);
        animal.InitPlant("fox");
        Assert.Equal((2, 2, 6, 6), (animal.XMin, animal.YMin, animal.XMax, animal.YMax));

        animal.GetTargets("fox", targets);
        Assert.Equal(new[] { "edge-box", "corner-in", "offset" }, Ids(targets));
        // Reading hands the results over, so a second read finds none.
        animal.GetTargets("fox", targets);
        Assert.Empty(Ids(targets));

        // Results wait across ClearPlant until taken.
        animal.SetRect("owl", 9, 9, 9, 9);
        animal.ClearPlant();
        // The new rectangle holds nothing, but the box found by the first one is still waiting. No
        // InitPlant is needed for boxes.
        animal.SetRect("owl", 0, 0, 0, 0);
        animal.GetTargets("owl", targets);
        Assert.Equal(new[] { "far-box" }, Ids(targets));
    }
}
