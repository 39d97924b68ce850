using System.Numerics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Ghosts;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Ghosts;

/// <summary>
/// The ghost follows its path in game time: placed between the two samples around the moment, in the tier of the
/// moment, and gone before the push, after the path ran out, after the attempt ended and while ghosts are off.
/// </summary>
public sealed class GhostReplayTests : GameTest
{
    private readonly GhostReplay _replay;
    private readonly Renderer _small, _large, _piggy;

    public GhostReplayTests()
    {
        var go = new GameObject("Ghost");
        _replay = go.AddComponent<GhostReplay>();
        _small = Part(go, "small");
        _large = Part(go, "large");
        _piggy = Part(go, "piggy");
        _replay.tiers.Add([_small]);
        _replay.tiers.Add([_large]);
        _replay.piggyBank = [_piggy];
    }

    private static Renderer Part(GameObject ghost, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(ghost.Transform, worldPositionStays: false);
        var r = go.AddComponent<Renderer>();
        r.Visible = false;
        return r;
    }

    /// <summary>Straight down the course a metre a sample (20 m/s), tier 0 for the first second, then tier 1.</summary>
    private static GhostPath Straight(int samples = 40)
    {
        var path = new GhostPath();
        path.Clear(1, 0);
        for (int i = 0; i < samples; i++) path.Add(new Vector3(0.5f, 1f, i), Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.05f), (byte)(i < 20 ? 0 : 1));
        return path;
    }

    private string Shown() => (_small.Visible, _large.Visible, _piggy.Visible) switch
    {
        (false, false, false) => "none",
        (true, false, false) => "small",
        (false, true, false) => "large",
        (false, false, true) => "piggy",
        var v => $"several {v}",
    };

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // a surface that slows the game slows the ghost the same way, as it slowed the recording
    public void TheGhostIsWhereThePathWasAtThatMomentOfGameTime(float timeScale)
    {
        _replay.Prepare(Straight());
        Host.Step();
        Assert.Equal("none", Shown()); // waiting for the push
        Runtime.Time.TimeScale = timeScale;
        _replay.Begin();
        Assert.Equal(0f, _replay.Transform.Position.Z, 4);

        for (int frame = 1; frame <= 110 / timeScale; frame++)
        {
            Host.Step();
            float seconds = frame / 60f * timeScale;
            Assert.Equal(seconds, _replay.Seconds, 3);
            var at = _replay.Transform.Position;
            Assert.Equal(new Vector3(0.5f, 1f, seconds * 20f), at, new Vector3Tolerance(1e-3f));
            float angle = seconds * 20f * 0.05f;
            Assert.True(MathF.Abs(Quaternion.Dot(_replay.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle))) > 0.99999f, $"frame {frame}: rotation");
            if (MathF.Abs(seconds - 1f) > 1e-3f) Assert.Equal(seconds < 1f ? "small" : "large", Shown()); // the tier changes at 1 s
        }
        // 40 samples span 1.95 s: the ghost has reached the end of its path and gone.
        Host.Run((int)(40 / timeScale));
        Assert.Equal("none", Shown());
    }

    [Fact]
    public void TheGhostHidesWhileGhostsAreOffAndAfterTheAttemptEnds()
    {
        _replay.Prepare(Straight());
        _replay.Begin();
        Host.Run(6);
        Assert.Equal("small", Shown());
        PlayerSettings.Current.ShowGhosts = false;
        Host.Run(3);
        Assert.Equal("none", Shown());
        PlayerSettings.Current.ShowGhosts = true;
        Host.Step();
        Assert.Equal("small", Shown());
        Assert.Equal(10 / 60f, _replay.Seconds, 3); // time ran on while it was hidden
        _replay.Stop();
        Host.Run(3);
        Assert.Equal("none", Shown());
    }

    [Theory]
    [InlineData(GhostPath.PiggyBankTier, "piggy")]
    [InlineData(7, "none")] // a tier the ladder no longer has
    public void TheTierOfTheSampleDecidesTheLook(byte tier, string shown)
    {
        var path = new GhostPath();
        path.Clear(1, 0);
        path.Add(Vector3.Zero, Quaternion.Identity, tier);
        path.Add(Vector3.UnitZ, Quaternion.Identity, tier);
        _replay.Prepare(path);
        _replay.Begin();
        Host.Step();
        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void NoPathNoGhost()
    {
        _replay.Prepare(null);
        _replay.Begin();
        Host.Run(5);
        Assert.Equal("none", Shown());
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
