/*
 * Applies the glide and bolt sections of the tuning beside the test binaries to new components,
 * converts the camera section to settings, and compares the results with fixed numbers, so
 * retuning one of those values means updating it here too.
 */
using Shardfall.Content.Tuning;
using Shardfall.Engine.Scenes;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Glide;

public class TuningSectionTests : GameTest
{
    [Fact]
    public void TheShippedGlideBoltAndCameraSectionsReachTheirComponents()
    {
        var tuning = TuningLoader.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var go = new GameObject("Player");
        var glide = go.AddComponent<PlayerGlide>();
        var bolt = go.AddComponent<PlayerBoltPowerup>();
        tuning.Glide!.ApplyTo(glide);
        tuning.Bolt!.ApplyTo(bolt);
        var camera = tuning.Camera!.ToSettings();

        Assert.Equal((3f, 1.5f, 5f, 2f, 1f), (glide.MaxGlideTime, glide.StartGlideTime, glide.minimumHeightToStartGlide, glide.minimumHeightToCloseGlide, glide.minimumFallHeight));
        Assert.Equal((1f, 3f, 1f, 1f), (bolt.powerupActivationTime, bolt.powerupActiveTime, bolt.resettingSpeed, bolt.newAddedDealy));
        Assert.Equal(0.45f, camera.StairsSeconds);
    }
}
