/*
 * Tests bomb targeting and animal searches, first on small hand-made maps and then against a
 * second implementation. WalkTargets does the ring search in the plainest way, cell by cell, and
 * the seeded random test demands the same ids in the same order from MapBomb.GetTargets. A change
 * to the targeting rules therefore has to be made in MapBomb and in WalkTargets alike. MapAnimal
 * is checked apart from this, through rectangles whose results wait under the animal's name until
 * they are read.
 */
using Orvex.Client.Tests.Framework;
using Orvex.Runtime;

namespace Orvex.Client.Tests.World;

[Collection("Log")]
public class BombAndAnimalTests
{
    private static readonly Script s_Script = new();

    private static string[] Ids(ScriptArray array) => array.Select(v => v.ToString()).ToArray();

    // A fully revealed square map from (0, 0).
    private static MapWay Revealed(int size = 10)
    {
        // The upper bounds are inclusive, so size 10 gives the cells 0 to 9.
        var map = new MapWay(0, size - 1, 0, size - 1);
        map.AddStartPoint(0, 0);
        // Needed after the start point is set: without it no cell has been reached and plants
        // would not count as shown.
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

        // Power may be overdrawn by the last hit: 6 - 2 = 4, then 4 - 5 = -1, and the search ends
        // with five included.
        bomb.GetTargets(5, 5, 6, 0, targets);
        Assert.Equal(new[] { "two", "five" }, Ids(targets));

        bomb.GetTargets(5, 5, 17, 0, targets);
        Assert.Equal(new[] { "two", "five", "nine", "far" }, Ids(targets));

        // Exactly 0 left also ends it: 16 - 2 - 5 - 9 = 0, so ring 2 is not opened.
        bomb.GetTargets(5, 5, 16, 0, targets);
        Assert.Equal(new[] { "two", "five", "nine" }, Ids(targets));

        // Nine drops from last to first in its ring, so a power of 2 now pays for nine and two.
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
        targets.Add(new ScriptValue("stale"));

        bomb.GetTargets(5, 5, power, 0, targets);
        // The stale entry has to be gone as well, since the result replaces the content of the
        // array.
        Assert.Empty(Ids(targets));
    }

    [Fact]
    public void TheBombCellItselfIsNeverSearched()
    {
        var bomb = new MapBomb(0, 9, 0, 9, Revealed());
        bomb.AddPlant("under", 5, 5, 0, 0, 1, 1, 1, 0);
        bomb.AddPlant("wide", 2, 2, 0, 0, 2, 1, 1, 0);
        var targets = new ScriptArray(s_Script);

        bomb.GetTargets(5, 5, 100, 0, targets);
        // Under lies on the bomb's own cell alone and is missed even with power to spare.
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
        // Changing one cell after Calc hides the plant standing there without disturbing the rest
        // of the map.
        map.gridState[5 | 4 << 7] = MapWay.GridStateEmpty;   // free but never reached: not shown
        var targets = new ScriptArray(s_Script);

        bomb.GetTargets(5, 5, 10, 2, targets);
        Assert.Equal(new[] { "open" }, Ids(targets));

        bomb.SetNearAnimal("animal", false);
        // Level 3 meets the requirement of locked, and animal is no longer marked; hidden stays
        // out in both searches.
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

        // Power 1 suffices because empty rings cost nothing.
        bomb.GetTargets(127, 127, 1, 0, targets);
        Assert.Equal(new[] { "corner" }, Ids(targets));
    }

    [Fact]
    public void PlantsAreListedPerCellAndPooled()
    {
        using var scope = RecordingLogger.Install(out var log);
        var bomb = new MapBomb(10, 19, 10, 19, new MapWay(10, 19, 10, 19));
        bomb.AddPlant("a", 12, 12, -1, 0, 2, 2, 1, 0);
        bomb.AddPlant("b", 12, 12, 0, 0, 1, 1, 1, 0);
        // The id is taken, so this call changes nothing: (15, 15) stays empty and a keeps its
        // first place.
        bomb.AddPlant("a", 15, 15, 0, 0, 1, 1, 1, 0);
        var cell = new ScriptArray(s_Script);

        bomb.QueryPlant(12, 13, cell);
        Assert.Equal(new[] { "a" }, Ids(cell));
        bomb.QueryPlant(12, 12, cell);
        Assert.Equal(new[] { "a", "b" }, Ids(cell));
        bomb.QueryPlant(15, 15, cell);
        Assert.Empty(Ids(cell));

        bomb.RemovePlant("a");
        bomb.RemovePlant("a");
        bomb.QueryPlant(12, 12, cell);
        Assert.Equal(new[] { "b" }, Ids(cell));

        // The removed entry comes back for the next plant with fresh values.
        int spawned = GameLogic.TPoolClass<MapBomb.PlantEntry>.SpawnedCount;
        bomb.AddPlant("c", 11, 11, 0, 0, 1, 1, 1, 0);
        // An unchanged count means that the entry for c came from the pool and was not newly
        // created.
        Assert.Equal(spawned, GameLogic.TPoolClass<MapBomb.PlantEntry>.SpawnedCount);

        bomb.SetNearAnimal("gone", true);
        Assert.Equal(new[] { "[MapBomb::SetNearAnimal] 需要设置的ID不存在: gone" }, log.Texts("error"));
        // The column is x minus the map's minimum, here 128, one past the last that a 7-bit column
        // can hold.
        Assert.Throws<IndexOutOfRangeException>(() => bomb.QueryPlant(10 + 128, 10, cell));
        Assert.Equal((10, 10), (bomb.Width, bomb.Height));
    }

    /// <summary>
    /// The bounds are those of the covered cells, with XMax and YMax exclusive; X and Y are the
    /// anchor, which may lie outside them.
    /// </summary>
    private sealed record Plant(string Id, int X, int Y, int XMin, int YMin, int XMax, int YMax, int Durability, int Level);

    // The search as a walk: rings outward, each ring's cells in walk order, each plant examined at the
    // first of its cells met, the qualifying ones of a ring taken weakest first.
    private static string[] WalkTargets(List<Plant> plants, MapWay map, int size, int cx, int cy, int power, int level)
    {
        var hits = new List<string>();
        // Kept across rings, so a plant spanning several rings belongs to the innermost one that
        // touches it.
        var seen = new HashSet<string>();
        // Right, up, left, down. Starting at the lower left corner, each side takes 2 * r steps
        // and stops short of the next corner, so no cell is met twice: ring 1 around (5, 5) runs
        // from (4, 4) through (6, 4), (6, 6) and (4, 6), 8 cells in all.
        var directions = new[] { (1, 0), (0, 1), (-1, 0), (0, -1) };
        // In a zone of at most 128 cells a side no two cells are more than 127 apart.
        for (int r = 1; r < 128 && power > 0; r++)
        {
            var found = new List<Plant>();
            int px = cx - r, py = cy - r;
            foreach (var (dx, dy) in directions)
                for (int step = 0; step < 2 * r; step++, px += dx, py += dy)
                {
                    // Skipping still runs the loop's step, so the walk stays on the ring while it
                    // is outside the map.
                    if (px < 0 || py < 0 || px >= size || py >= size)
                        continue;
                    // Being shown is asked for the plant's anchor, not for the cell that was met,
                    // so one answer holds for the whole plant.
                    foreach (var plant in plants)
                        if (px >= plant.XMin && px < plant.XMax && py >= plant.YMin && py < plant.YMax && seen.Add(plant.Id)
                            && level >= plant.Level && map.IsShowInside(plant.X, plant.Y))
                            found.Add(plant);
                }
            foreach (var plant in found.OrderBy(p => p.Durability))
            {
                // Paid before the check, so the plant that uses up the power is itself a hit.
                power -= plant.Durability;
                hits.Add(plant.Id);
                if (power <= 0)
                    break;
            }
        }
        return hits.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BucketsByRingTakeWhatTheRingWalkTakes(int seed)
    {
        const int size = 40;
        // The seed fixes the blockers, plants and searches, so a failing case can be repeated.
        var random = new Random(seed);
        var map = new MapWay(0, size - 1, 0, size - 1);
        for (int i = 0; i < 30; i++)
            map.AddBlock(random.Next(size), random.Next(size));
        map.AddStartPoint(20, 20);
        map.Calc();
        var bomb = new MapBomb(0, size - 1, 0, size - 1, map);
        var plants = new List<Plant>();
        // Distinct durabilities, so that the order within a ring is defined.
        var durabilities = Enumerable.Range(1, 400).OrderBy(_ => random.Next()).ToArray();
        // Takes 300 of the 400 shuffled durabilities, so no two plants share one.
        for (int i = 0; i < 300; i++)
        {
            // Next excludes its upper bound, so anchors run from -2 to 41 and some fall outside
            // the map.
            int x = random.Next(-2, size + 2), y = random.Next(-2, size + 2);
            // A width of 0 is possible and gives a plant that covers no cell.
            int lx = random.Next(-1, 1), ly = random.Next(-1, 1), w = random.Next(0, 4), h = random.Next(1, 3);
            // Clipped to the map by hand, while AddPlant receives the raw numbers and has to reach
            // the same area. For x = -2, lx = -1 and w = 3 both XMin and XMax become 0, so nothing
            // is covered.
            var plant = new Plant("p" + i, x, y, Math.Max(x + lx, 0), Math.Max(y + ly, 0),
                Math.Min(x + lx + w, size), Math.Min(y + ly + h, size), durabilities[i], random.Next(3));
            plants.Add(plant);
            bomb.AddPlant(plant.Id, x, y, lx, ly, w, h, plant.Durability, plant.Level);
        }
        var targets = new ScriptArray(s_Script);

        // The same bomb serves all 40 searches, so anything left over from one of them would show
        // up in the next.
        for (int round = 0; round < 40; round++)
        {
            // The centre may lie up to 3 cells outside the map, where the inner rings can be
            // partly or wholly empty.
            int bx = random.Next(-3, size + 3), by = random.Next(-3, size + 3);
            int power = random.Next(1, 3000), level = random.Next(3);
            bomb.GetTargets(bx, by, power, level, targets);
            Assert.Equal(WalkTargets(plants, map, size, bx, by, power, level), Ids(targets));
        }
    }

    [Fact]
    public void AnimalsFindWhatLiesInTheirRectangle()
    {
        var animal = new MapAnimal();
        animal.AddBox("edge-box", 5, 2);
        animal.AddBox("far-box", 9, 9);
        animal.AddPlant("corner-in", 6, 6, 0, 0, 2, 2);      // corner (6, 6) is inside
        animal.AddPlant("straddling", 1, 3, 0, 0, 7, 1);     // covers x 1..7 on row 3, corners outside
        // The offset counts: 8 - 4 = 4 on both axes, which brings the plant into the rectangle.
        animal.AddPlant("offset", 8, 8, -4, -4, 1, 1);       // stands at (4, 4)
        var targets = new ScriptArray(s_Script);

        animal.SetRect("fox", 2, 6, 2, 6);
        animal.InitPlant("fox");
        Assert.Equal((2, 2, 6, 6), (animal.XMin, animal.YMin, animal.XMax, animal.YMax));

        animal.GetTargets("fox", targets);
        // Straddling crosses the rectangle but is not found: a plant counts by its corners, not by
        // the cells it covers.
        Assert.Equal(new[] { "edge-box", "corner-in", "offset" }, Ids(targets));
        animal.GetTargets("fox", targets);
        Assert.Empty(Ids(targets));

        // Results wait across ClearPlant until taken.
        animal.SetRect("owl", 9, 9, 9, 9);
        animal.ClearPlant();
        // Setting a rectangle again adds to what waits under the name and does not discard it.
        animal.SetRect("owl", 0, 0, 0, 0);
        animal.GetTargets("owl", targets);
        Assert.Equal(new[] { "far-box" }, Ids(targets));
    }
}
