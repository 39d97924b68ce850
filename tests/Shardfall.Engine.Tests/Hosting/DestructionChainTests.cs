/*
 * Pins down what happens when OnDestroyed callbacks destroy further objects. A chain is followed
 * within a single host.Step up to Runtime.MaxDestroyGenerations; beyond that the step reports an
 * error, and the remainder either waits for later frames or the step throws. Link builds the
 * chains, from Next objects laid out beforehand or by respawning a new object inside its own
 * callback. GameObject.Destroy only requests the destruction, so each test steps once to settle,
 * makes the request, and steps again to see the result.
 */
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Core;

public class DestructionChainTests
{
    /// <summary>When destroyed, destroys the next link of its chain, or makes a new link and destroys that.</summary>
    private sealed class Link : Component
    {
        /// <summary>
        /// Takes precedence over Respawns; with no Next and no Respawns left, the chain ends here.
        /// </summary>
        public GameObject? Next;
        /// <summary>
        /// Links still to be made after this one, so a first link with n respawns gives n + 1
        /// destructions.
        /// </summary>
        public int Respawns;
        public List<int>? Destroyed;
        public int Number;

        protected internal override void OnDestroyed()
        {
            Destroyed?.Add(Number);
            if (Next != null) GameObject.Destroy(Next);
            else if (Respawns > 0)
            {
                // The new link's fields can be filled in after AddComponent because its
                // OnDestroyed runs only once Destroy has been requested below.
                var link = new GameObject("respawned").AddComponent<Link>();
                link.Respawns = Respawns - 1;
                link.Destroyed = Destroyed;
                link.Number = Number + 1;
                GameObject.Destroy(link.GameObject);
            }
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(65)]
    [InlineData(Runtime.MaxDestroyGenerations)]
    public void AChainOfDestroyCallbacksEndsWithinTheFrame(int length)
    {
        using var host = TestHost.Create();
        var destroyed = new List<int>();
        var links = new List<GameObject>();
        for (int i = 0; i < length; i++)
        {
            var link = new GameObject("link " + i).AddComponent<Link>();
            link.Number = i;
            link.Destroyed = destroyed;
            links.Add(link.GameObject);
        }
        // Stops one short, so the last link keeps a null Next and ends the chain.
        for (int i = 0; i + 1 < length; i++) links[i].GetComponent<Link>()!.Next = links[i + 1];
        host.Step();

        GameObject.Destroy(links[0]);
        host.Step();

        Assert.Equal(Enumerable.Range(0, length), destroyed);
        Assert.All(links, l => Assert.False(l.IsAlive));
        // A chain of exactly the limit still counts as finished and logs nothing.
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }

    [Fact]
    public void DestroyCallbacksThatKeepDestroyingFailLoudlyAndTheRestFollowOnLaterFrames()
    {
        using var host = TestHost.Create();
        // TestHost.Create turns rethrowing on; here the error has to reach the log instead of
        // leaving Step.
        host.Runtime.RethrowExceptions = false;
        var errors = new List<string>();
        host.Runtime.Logger.LineWritten += (level, line) => { if (level == Diagnostics.LogLevel.Error) errors.Add(line); };
        var destroyed = new List<int>();
        // Makes 2 × limit + 11 links: at one limit's worth per frame, two full frames and a third
        // for the last 11, so the later Run(3) has a frame to spare.
        int respawns = Runtime.MaxDestroyGenerations * 2 + 10;
        var first = new GameObject("first").AddComponent<Link>();
        first.Respawns = respawns;
        first.Destroyed = destroyed;
        host.Step();

        GameObject.Destroy(first.GameObject);
        host.Step();

        // One frame does not hang on a chain that never ends: it stops at the limit and says so.
        Assert.Equal(Runtime.MaxDestroyGenerations, destroyed.Count);
        var error = Assert.Single(errors);
        Assert.Contains("respawned", error);
        Assert.Contains(Runtime.MaxDestroyGenerations.ToString(), error);

        // Nothing requested is dropped: the rest is destroyed on the following frames.
        host.Run(3);
        Assert.Equal(Enumerable.Range(0, respawns + 1), destroyed);
        Assert.Equal(0, host.Runtime.LiveObjectCount());
    }

    [Fact]
    public void DestroyCallbacksThatKeepDestroyingThrowWhenTestsAskForExceptions()
    {
        using var host = TestHost.Create();
        var first = new GameObject("first").AddComponent<Link>();
        // Six links more than the limit allows, counting the first.
        first.Respawns = Runtime.MaxDestroyGenerations + 5;
        host.Step();

        GameObject.Destroy(first.GameObject);
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("respawned", e.Message);
    }
}
