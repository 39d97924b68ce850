/*
 * Measures the bytes the test thread allocates over 60 host steps with a gliding player, the
 * camera rig and the bolt meter all live, and requires exactly zero. The scene is built and run
 * for 120 frames first, so that what is allocated only once falls before the first reading.
 */
using System.Numerics;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Camera;

// Counts bytes while physics steps: Jitter2 keeps some pools for the whole process (islands), and a world
// stepping in another test at the same time can leave them empty for this one.
[Collection("Shares the process")]
public class PerFrameAllocationTests : GameTest
{
    [Fact]
    public void TheCameraTheGlideAndTheBoltMeterAllocateNothingPerFrame()
    {
        var floor = new GameObject("Floor") { Layer = Layers.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 200f);
        var go = new GameObject("Player");
        // Components and glide times go on while the object is inactive, so that switching it on
        // finds the set complete.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var glide = go.AddComponent<PlayerGlide>();
        // Warm-up and measured loop take 180 frames, three seconds at 60 a second, so a
        // five-second glide is still running at the end.
        glide.StartGlideTime = 5f;
        glide.MaxGlideTime = 5f;
        var bolt = go.AddComponent<PlayerBoltPowerup>();
        var player = go.AddComponent<Player>();
        PlayerGearSetup.Equip(glide, bolt);
        go.SetActive(true);
        BoltMeterSetup.Build(bolt);
        CameraRigSetup.Build(go.Transform);
        player.ChangeGameplayState(PlayerGameplayState.Gameplay);
        player.ChangeState(PlayerState.Movement);
        player.ChangeGroundType(PlayerGroundType.Stairs);
        bolt.Add_CurrentActivationAmount(40f);
        glide.StartGliding();
        Host.Run(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            go.Transform.Position += new Vector3(0f, 0f, 0.1f);
            Host.Step();
        }
        // The difference is worked out before Assert.Equal is entered, so what the assertion
        // allocates is not counted. The counter covers this thread only.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the zero above: had the glide ended early, the loop would have measured frames
        // without it.
        Assert.Equal(PlayerState.Gliding, player.State);
    }
}
