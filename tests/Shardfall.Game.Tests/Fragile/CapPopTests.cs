using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Fragile;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// The pouring stage pops a bottle's cap: a copy built with the item flies off from where the cap sat, is switched
/// off three seconds later and flies again at the next pop, and neither pop makes garbage of the game's own (the
/// Jitter2 body made at the pop is the library's).
/// </summary>
// Counts bytes: runs alone, as the other allocation tests.
[Collection("Shares the process")]
public sealed class CapPopTests : GameTest
{
    [Fact]
    public void APoppedCapFliesThreeSecondsAndTheNextPopFliesTheSameCopyWithoutGarbage()
    {
        var look = new LadderItem
        {
            Name = "Bottle", Profile = FragileFixture.Cup, Health = 30f, StartLiquid = 300f, CapsuleRadius = 0.35f, CapsuleHeight = 0.9f,
            Sectors = 4, Bands = 2, CapColor = new Vector4(0.8f, 0.2f, 0.2f, 1f),
        };
        var f = new FragileFixture(new Game.Fragile.Ladder([new LadderTier(0, 99, look)]), cap: 99);
        var item = f.Evolution.Current_FragileItem!;
        var cap = Assert.Single(item.capModels);
        Host.Run(3);

        GameObject? flying = null;
        var bytes = new List<long>();
        for (int pop = 0; pop < 3; pop++)
        {
            cap.SetActive(true);
            Host.Run(2);
            var at = cap.Transform.Position;
            long library = Runtime.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            item.PopCap();
            Host.Step();

            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before - (Runtime.Physics.LibraryAllocatedBytes - library));

            Assert.False(cap.ActiveSelf, "the cap stayed on the item");
            var copy = GameObject.FindFirstObjectByType<PoppedCap>()!.GameObject;
            if (flying != null) Assert.Same(flying, copy);
            flying = copy;
            var body = copy.GetComponent<Rigidbody>()!;
            Assert.True(Vector3.Distance(at, copy.Transform.Position) < 0.5f, $"the cap flew from {copy.Transform.Position}, not from {at}");
            Assert.True(Vector3.Dot(body.Velocity, -item.Transform.Right) > 1f, $"the cap was not knocked aside: {body.Velocity}");
            Host.RunSeconds(0.5f);
            Assert.True(Vector3.Distance(at, copy.Transform.Position) > 0.5f, "the popped cap does not fly");
            Host.RunSeconds(2.3f);
            Assert.True(copy.ActiveSelf, "the cap went before its three seconds");
            Host.RunSeconds(0.3f);
            Assert.True(copy.IsAlive && !copy.ActiveSelf, "the cap was not switched off and kept after three seconds");
        }
        // The first pop in this small world also grows the runtime's own lists of objects switched on (a game has
        // grown them long before); a copy made at a pop would make garbage at every one.
        Assert.True(bytes.Skip(1).All(b => b == 0), "bytes made by the pops: " + string.Join(", ", bytes));
    }
}
