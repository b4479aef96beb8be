/*
 * Checks the settling rules of PromiseAction and its typed variant, which work synchronously and
 * need neither engine nor frames. A promise starts Idle, settles once as Resolved or Rejected, and
 * returns to Idle through Reset. Listeners run inside the settling call, or at once if they are
 * added after a matching outcome. The later tests join several promises with All and check when,
 * and with what, the joined promise settles.
 */
using Xunit;
using com.quorvat.tools.toolkit;

namespace Nerimo.Tests.Toolkit;

public class PromiseActionTests
{
    [Fact]
    public void SettlesOnceAndLateListenersRunOrAreDropped()
    {
        var calls = new List<string>();
        var p = new PromiseAction();
        p.Then(() => calls.Add("a")).Then(() => calls.Add("a")).Catch(() => calls.Add("b"));

        p.Resolve();
        Assert.Equal(PromiseAction.StateEnum.Resolved, p.State);
        Assert.Equal(new[] { "a", "a" }, calls);
        // Both calls are ignored because the promise has settled; the count stays at 2.
        p.Resolve();
        p.Reject();
        Assert.Equal(2, calls.Count);

        p.Then(() => calls.Add("late"));
        Assert.Equal("late", calls[^1]);

        // The failure listener stayed attached through the resolve.
        p.Reset();
        p.Reject();
        Assert.Equal("b", calls[^1]);

        var rejected = PromiseAction.Rejected();
        // A success listener added to a rejected promise is dropped rather than kept, so it stays
        // silent even when the promise is reset and then resolved.
        rejected.Then(() => calls.Add("never"));
        rejected.Reset();
        rejected.Resolve();
        Assert.DoesNotContain("never", calls);
    }

    [Fact]
    public void ListenerAddingThenDuringResolveRunsAtOnce()
    {
        var calls = new List<string>();
        var p = new PromiseAction();
        // The state is already Resolved while listeners run, so the inner Then executes
        // immediately, within the outer listener.
        p.Then(() => { calls.Add("outer"); p.Then(() => calls.Add("inner")); });
        p.Resolve();
        Assert.Equal(new[] { "outer", "inner" }, calls);
    }

    [Fact]
    public void ExecutorCanSettleBeforeTheConstructorReturns()
    {
        var p = new PromiseAction((resolve, reject) => resolve());
        Assert.Equal(PromiseAction.StateEnum.Resolved, p.State);

        Action? keptReject = null;
        // The executor runs within the constructor, so keptReject is set by the next line, while
        // the promise stays Idle until it is called.
        var later = new PromiseAction<int>((resolve, reject) => keptReject = reject);
        Assert.Equal(PromiseAction<int>.StateEnum.Idle, later.State);
        Assert.NotNull(keptReject);
        keptReject();
        Assert.Equal(PromiseAction<int>.StateEnum.Rejected, later.State);
    }

    [Fact]
    public void TypedResultIsTheFirstResolveAndSurvivesReset()
    {
        var seen = new List<int>();
        var p = new PromiseAction<int>();
        Assert.Equal(0, p.Result);
        p.Then(seen.Add);
        p.Resolve(5);
        // The second resolve is ignored: the listener added afterwards receives 5, not 7.
        p.Resolve(7);
        p.Then(seen.Add);
        Assert.Equal(new[] { 5, 5 }, seen);

        // Reset affects the state but not the stored result.
        p.Reset();
        Assert.Equal(5, p.Result);
        Assert.Equal(9, PromiseAction<int>.Resolved(9).Result);
        Assert.Equal(PromiseAction.StateEnum.Rejected, PromiseAction<int>.Rejected().State);
    }

    [Fact]
    public void ThrowingListenerLeavesTheRestAttached()
    {
        var calls = new List<string>();
        var p = new PromiseAction();
        p.Then(() => throw new InvalidOperationException());
        p.Then(() => calls.Add("second"));
        // The exception leaves through Resolve. The state was set before any listener ran, so it
        // stays Resolved although the second listener was not reached.
        Assert.Throws<InvalidOperationException>(() => p.Resolve());
        Assert.Equal(PromiseAction.StateEnum.Resolved, p.State);
        Assert.Empty(calls);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 0 })]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 0, 1 })]
    public void AllResolvesInsideTheLastResolve(int[] order)
    {
        var inputs = new[] { new PromiseAction(), new PromiseAction(), new PromiseAction() };
        var all = PromiseAction.All(inputs);
        for (int i = 0; i < order.Length; i++)
        {
            // Checked before each resolve, so settling one input too early fails whatever the
            // order. No frame is needed after the last one.
            Assert.Equal(PromiseAction.StateEnum.Idle, all.State);
            inputs[order[i]].Resolve();
        }
        Assert.Equal(PromiseAction.StateEnum.Resolved, all.State);
    }

    /// <summary>
    /// thenLastDoes acts on the last input after All has been called. In the row "rejected,idle"
    /// the later resolve changes nothing: the joined promise is already Rejected and stays so. An
    /// empty list has nothing to wait for and resolves at once.
    /// </summary>
    [Theory]
    [InlineData("resolved,idle", "resolve", PromiseAction.StateEnum.Resolved)]
    [InlineData("resolved,idle", "reject", PromiseAction.StateEnum.Rejected)]
    [InlineData("resolved,resolved", "", PromiseAction.StateEnum.Resolved)]
    [InlineData("rejected,idle", "resolve", PromiseAction.StateEnum.Rejected)]
    [InlineData("idle,idle", "", PromiseAction.StateEnum.Idle)]
    [InlineData("", "", PromiseAction.StateEnum.Resolved)]
    public void AllWithMixedOutcomes(string initial, string thenLastDoes, PromiseAction.StateEnum expected)
    {
        var inputs = new List<PromiseAction>();
        // Removing empty entries turns "" into zero inputs; otherwise the one empty string would
        // fall to the default arm and add an idle promise.
        foreach (var kind in initial.Split(',', StringSplitOptions.RemoveEmptyEntries))
            inputs.Add(kind switch
            {
                "resolved" => PromiseAction.Resolved(),
                "rejected" => PromiseAction.Rejected(),
                _ => new PromiseAction(),
            });
        int rejections = 0;
        // Catch is attached after All returns, so with an input rejected beforehand it has to run
        // at once for the count to reach 1.
        var all = PromiseAction.All(inputs).Catch(() => rejections++);
        if (thenLastDoes == "resolve") inputs[^1].Resolve();
        if (thenLastDoes == "reject") inputs[^1].Reject();

        Assert.Equal(expected, all.State);
        Assert.Equal(expected == PromiseAction.StateEnum.Rejected ? 1 : 0, rejections);
    }

    [Fact]
    public void TypedAllMapsKeysToResultsInInputOrder()
    {
        var b = new PromiseAction<int>();
        var input = new Dictionary<string, PromiseAction<int>>
        {
            ["a"] = PromiseAction<int>.Resolved(1),
            ["b"] = b,
        };
        Dictionary<string, int>? result = null;
        var all = PromiseAction<int>.All(input).Then(r => result = r);
        // One resolved input is not enough; the listener waits for b.
        Assert.Null(result);

        b.Resolve(2);

        // Compared as a sequence, so the order of the pairs counts as well as their content.
        Assert.Equal(new[] { new KeyValuePair<string, int>("a", 1), new KeyValuePair<string, int>("b", 2) }, result);
        Assert.Same(result, all.Result);

        var failing = new PromiseAction<int>();
        var rejectedAll = PromiseAction<int>.All(new Dictionary<string, PromiseAction<int>> { ["x"] = failing, ["y"] = PromiseAction<int>.Resolved(3) });
        // A single rejection rejects the whole, although y has already resolved.
        failing.Reject();
        Assert.Equal(PromiseAction<Dictionary<string, int>>.StateEnum.Rejected, rejectedAll.State);
    }
}
