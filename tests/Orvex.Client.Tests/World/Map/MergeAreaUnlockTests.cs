/*
 * Checks how unlocking spreads between entered positions, stops at blocks and is undone by
 * entering the positions again. A position is one integer, so the pair (5, 5) is 5005.
 */
namespace Orvex.Client.Tests.World;

public class MergeAreaUnlockTests
{
    [Fact]
    public void UnlockSpreadsThroughEnteredPositionsAroundBlocks()
    {
        var unlock = new MergeAreaUnlock();
        // 3 x 3 positions around (5, 5), plus one far away.
        unlock.SetPositions(new[] { 4004, 4005, 4006, 5004, 5005, 5006, 6004, 6005, 6006, 9009 });
        unlock.AddBlock(5, 5);
        unlock.AddBlock(4005);
        unlock.AddBlock(5004);

        // The three blocks shut 4004 into its corner, so the spread ends where it starts.
        unlock.Unlock(4004);
        Assert.Equal(MergeAreaUnlock.GridStateUnlock, unlock.GetState(4004));
        Assert.Equal(MergeAreaUnlock.GridStateLock, unlock.GetState(4006));

        // From the opposite corner the spread goes round the blocks and reaches 4006 and 6004;
        // 9009 touches no entered position and stays locked.
        unlock.Unlock(6006);
        Assert.Equal(new[] { 4006, 5006, 6004, 6005, 6006 },
            new[] { 4006, 5006, 6004, 6005, 6006 }.Where(p => unlock.GetState(p) == 1));
        Assert.Equal(0, unlock.GetState(5005));
        Assert.Equal(0, unlock.GetState(9009));

        // Lifting a block unlocks from it; lifting one that is not there does nothing.
        unlock.DelBlock(5005);
        Assert.Equal(1, unlock.GetState(5005));
        unlock.DelBlock(7007);
        unlock.Unlock(7007);
        Assert.False(unlock.positions.ContainsKey(7007));
        Assert.Equal(0, unlock.GetState(4005));
    }

    [Fact]
    public void SetPositionsLocksAgainAndKeepsBlocks()
    {
        var unlock = new MergeAreaUnlock();
        unlock.SetPositions(new[] { 1001, 1002 });
        unlock.AddBlock(1002);
        unlock.Unlock(1001);

        // Entering the same positions returns 1001 to 0, while 1002 stays in blocks.
        unlock.SetPositions(new[] { 1001, 1002 });

        Assert.Equal(0, unlock.GetState(1001));
        Assert.Contains(1002, unlock.blocks);
    }
}
