/*
 * Checks that the runtime's paused-frame and end-of-frame handler lists survive being changed by a
 * handler while they are being called. Handlers write their names into a list, and its exact order
 * shows who was skipped, repeated or called after removal. Add and Remove turn the theory's string
 * into one of the two lists, so the same test body covers both.
 */
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Tests.Core;

public class FrameHandlerTests
{
    public static TheoryData<string> HandlerLists() => new() { "paused", "end of frame" };

    private static void Add(Runtime runtime, string list, Action handler)
    {
        if (list == "paused") runtime.AddPausedFrameHandler(handler);
        else runtime.AddEndOfFrameHandler(handler);
    }

    private static void Remove(Runtime runtime, string list, Action handler)
    {
        if (list == "paused") runtime.RemovePausedFrameHandler(handler);
        else runtime.RemoveEndOfFrameHandler(handler);
    }

    [Theory]
    [MemberData(nameof(HandlerLists))]
    public void AHandlerThatRemovesItselfLeavesTheOthersTheirTurn(string list)
    {
        using var host = TestHost.Create();
        var runtime = host.Runtime;
        // Paused handlers are tried on a paused runtime and end-of-frame handlers on a running
        // one.
        runtime.IsPaused = list == "paused";
        var calls = new List<string>();
        // Declared before the lambda so that the lambda can capture it and remove the very
        // delegate that was registered.
        Action? once = null;
        once = () => { calls.Add("once"); Remove(runtime, list, once!); };
        Add(runtime, list, () => calls.Add("before"));
        Add(runtime, list, once);
        // Moves into the freed slot when "once" goes, so a walk that simply advanced its index
        // would skip it.
        Add(runtime, list, () => calls.Add("after"));
        Add(runtime, list, () => calls.Add("last"));

        host.Step();
        host.Step();

        // Four calls in the first step, three in the second.
        Assert.Equal(new[] { "before", "once", "after", "last", "before", "after", "last" }, calls);
    }

    [Theory]
    [MemberData(nameof(HandlerLists))]
    public void AHandlerRemovedByAnEarlierOneIsNotCalledAndTheRestStillAre(string list)
    {
        using var host = TestHost.Create();
        var runtime = host.Runtime;
        runtime.IsPaused = list == "paused";
        var calls = new List<string>();
        Action removed = () => calls.Add("removed");
        Action first = () => { calls.Add("first"); Remove(runtime, list, removed); };
        Add(runtime, list, () => calls.Add("zero"));
        Add(runtime, list, first);
        Add(runtime, list, removed);
        Add(runtime, list, () => calls.Add("after"));

        host.Step();

        Assert.Equal(new[] { "zero", "first", "after" }, calls);
    }

    [Fact]
    public void AHandlerThatRemovesAnEarlierOneDoesNotMakeTheNextSkipATurn()
    {
        using var host = TestHost.Create();
        var runtime = host.Runtime;
        runtime.IsPaused = true;
        var calls = new List<string>();
        Action early = () => calls.Add("early");
        runtime.AddPausedFrameHandler(early);
        // Removing slot 0 while slot 1 runs shifts "next" from 2 to 1, where an unadjusted index
        // would miss it.
        runtime.AddPausedFrameHandler(() => { calls.Add("remover"); runtime.RemovePausedFrameHandler(early); });
        runtime.AddPausedFrameHandler(() => calls.Add("next"));

        host.Step();

        Assert.Equal(new[] { "early", "remover", "next" }, calls);
    }
}
