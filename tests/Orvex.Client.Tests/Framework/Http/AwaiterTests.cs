/*
 * Checks the two ways an awaiter hands over its result: awaited after completion it yields at once
 * and stores no continuation, while stored continuations run in the order they were added.
 */
namespace Orvex.Client.Tests.Framework;

public sealed class AwaiterTests
{
    [Fact]
    public async Task CompletedBeforeAwaitGivesTheResultAtOnce()
    {
        var awaiter = new Awaiter<(int, string, byte[]?)>();
        awaiter.Completed((2, "x responseCode : 404", [1]));
        Assert.True(awaiter.IsCompleted);
        var (code, error, _) = await awaiter;
        Assert.Equal((2, "x responseCode : 404"), (code, error));
        Assert.Empty(awaiter.continuation);
    }

    [Fact]
    public void EveryCompletionCallsTheContinuationsAgain()
    {
        var awaiter = new Awaiter();
        var seen = new List<object?>();
        awaiter.OnCompleted(() => seen.Add(awaiter.GetResult()));
        awaiter.OnCompleted(() => seen.Add("second"));
        awaiter.Completed("one");
        awaiter.Completed();
        // Continuations stay registered after a completion, so both run twice; the completion
        // without an argument resets the result, hence null in the second round.
        Assert.Equal(new object?[] { "one", "second", null, "second" }, seen);
    }
}
