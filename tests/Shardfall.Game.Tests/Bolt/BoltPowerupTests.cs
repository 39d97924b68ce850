/*
 * Drives the bolt powerup through its cycle: NotActivated while charging, Activated during the
 * wind-up, Active, then NotActivated again. The constructor builds a player with the powerup for
 * each test, and the tests add charge, change the ground kind and step the host by seconds. An
 * unfilled charge rests for one second after each bolt, then drains by 1 per second, and most
 * expected numbers follow from that. Charge added during the active phase is kept for the next
 * round.
 */
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;
using Shardfall.Game.Ui;

namespace Shardfall.Game.Tests.Bolt;

public class BoltPowerupTests : GameTest
{
    private readonly GameObject _go;
    private readonly Rigidbody _body;
    private readonly PlayerBoltPowerup _bolt;
    private readonly Player _player;
    private readonly GameObject _trails;
    /// <summary>
    /// Number of frames after which the state had newly become Activated, kept by the handler set
    /// up in the constructor.
    /// </summary>
    private int _activations;

    public BoltPowerupTests()
    {
        _go = new GameObject("Player");
        // Kept inactive while it is put together, so that the components wake with their siblings
        // and the trails reference already in place.
        _go.SetActive(false);
        _go.AddComponent<SphereCollider>();
        _body = _go.AddComponent<Rigidbody>();
        _body.UseGravity = false;
        _bolt = _go.AddComponent<PlayerBoltPowerup>();
        _player = _go.AddComponent<Player>();
        _trails = new GameObject("Trails");
        _trails.SetActive(false);
        _bolt.fireTrails_fx = _trails;
        _go.SetActive(true);
        // The handler compares the state with the previous frame's, so a wind-up lasting many
        // frames counts as one activation. It looks only once per frame and would miss a change
        // that came and went inside one.
        var last = _bolt.State;
        Host.AfterFrame += _ =>
        {
            if (_bolt.State == PlayerPowerupState.Activated && last != PlayerPowerupState.Activated) _activations++;
            last = _bolt.State;
        };
    }

    private void Add(float amount) => _bolt.Add_CurrentActivationAmount(amount);

    /// <summary>
    /// Takes a charge from empty to the active phase. The extra 0.05 s carries it just past the end
    /// of the wind-up, so the active phase has already begun a little earlier when this returns.
    /// </summary>
    private void RunToActive()
    {
        Add(100f);
        Host.RunSeconds(_bolt.powerupActivationTime + 0.05);
        Assert.Equal(PlayerPowerupState.Active, _bolt.State);
    }

    [Theory]
    [InlineData(new[] { 60f, 50f }, true)]
    [InlineData(new[] { 150f }, true)]
    [InlineData(new[] { 100f }, true)]
    [InlineData(new[] { 40f, 40f, 19f }, false)]
    public void TheChargeStopsAtExactlyOneHundredAndFiresOnce(float[] bolts, bool fires)
    {
        float sum = 0f;
        foreach (var amount in bolts) { Add(amount); sum += amount; }

        // No frame has run yet, so the cap and the state change happen inside the Add call. 60 +
        // 50 stops at 100, while 40 + 40 + 19 stays at 99 and does not fire.
        Assert.Equal(fires ? 100f : sum, _bolt.Current_ActivationAmount);
        Assert.Equal(fires ? PlayerPowerupState.Activated : PlayerPowerupState.NotActivated, _bolt.State);
        if (!fires) return;
        Assert.True(_body.IsKinematic);
        Assert.True(_trails.ActiveSelf);

        Add(70f); // lost in the wind-up
        Host.RunSeconds(_bolt.powerupActivationTime + 0.05);
        Assert.Equal(PlayerPowerupState.Active, _bolt.State);
        Assert.False(_body.IsKinematic);
        Assert.Equal(PlayerState.Movement, _player.State);
        Add(30f); // kept for after the active phase
        // The active phase was already slightly under way, so running its full length from here
        // goes past its end.
        Host.RunSeconds(_bolt.powerupActiveTime);

        Assert.Equal(PlayerPowerupState.NotActivated, _bolt.State);
        Assert.False(_trails.ActiveSelf);
        Assert.Equal(30f, _bolt.Current_ActivationAmount, 1);
        Assert.Equal(1, _activations);
    }

    [Fact]
    public void ANewBoltRestartsTheDrainPause()
    {
        Add(50f);
        // The first pause would end at 1.0 s. The bolt added at 0.8 s moves that to 1.8 s, so at
        // 1.5 s the charge must still be the full 60.
        Host.RunSeconds(0.8);
        Add(10f);
        Host.RunSeconds(0.7);  // past the end of the first pause, inside the second
        Assert.True(_bolt.isAdded);
        Assert.Equal(60f, _bolt.Current_ActivationAmount);

        Host.RunSeconds(1.3);  // 1 s of pause, then about 1 s of drain at 1 per second
        Assert.False(_bolt.isAdded);
        Assert.InRange(_bolt.Current_ActivationAmount, 58.9f, 59.8f);
    }

    [Fact]
    public void ANegativeChargeIsSetToZeroOnceThePauseIsOver()
    {
        // A negative amount is not rejected or clamped on entry. It stays through the pause, and
        // only the drain step afterwards brings it to zero.
        Add(-5f);
        Host.Step();
        Assert.Equal(-5f, _bolt.Current_ActivationAmount);
        Host.RunSeconds(1.05);
        Assert.Equal(0f, _bolt.Current_ActivationAmount);
    }

    /// <summary>(ground before the active phase, ground landed on one second in, ends early).</summary>
    [Theory]
    [InlineData(PlayerGroundType.none, PlayerGroundType.Ground, true)]
    [InlineData(PlayerGroundType.Stairs, PlayerGroundType.Ground, true)]
    [InlineData(PlayerGroundType.none, PlayerGroundType.Stairs, false)]
    [InlineData(PlayerGroundType.Ground, PlayerGroundType.Ground, false)]   // no change of the ground kind: full time
    public void LandingOnGroundEndsTheActivePhaseOneFrameLaterAndOnlyOnce(PlayerGroundType before, PlayerGroundType landing, bool endsEarly)
    {
        // Set before the powerup starts, because ending early depends on the ground kind changing
        // to Ground: a player already on Ground sees no change and gets the full time.
        _player.ChangeGroundType(before);
        RunToActive();
        Host.RunSeconds(1.0);
        Add(20f); // carried over as the next charge

        _player.ChangeGroundType(landing);
        if (endsEarly)
        {
            _player.ChangeGroundType(PlayerGroundType.Stairs);
            _player.ChangeGroundType(landing);  // a second landing in the same frame
        }
        // The landing is only noted by now. The phase ends in the next step, so two landings in
        // one frame must still end it once and leave the 20 untouched.
        Assert.Equal(PlayerPowerupState.Active, _bolt.State);
        Host.Step();
        Assert.Equal(endsEarly ? PlayerPowerupState.NotActivated : PlayerPowerupState.Active, _bolt.State);
        if (!endsEarly) return;
        Assert.Equal(20f, _bolt.Current_ActivationAmount);

        // The wind-up's routine must not end the powerup a second time when its full time would be up.
        Add(50f);
        Host.RunSeconds(2.1);       // past where the full active phase would have ended
        // 20 + 50 makes 70. One second of pause and about 1.1 s of drain leave roughly 68.9.
        Assert.InRange(_bolt.Current_ActivationAmount, 68.5f, 69.5f);
        Assert.Equal(1, _activations);
    }

    [Fact]
    public void APowerupCutOffByTheEndOfTheAttemptIsOverWhenThePlayerComesBack()
    {
        RunToActive();
        Add(25f);
        // Switched off and on with no frame between, so the active phase has to be dropped by the
        // switch itself, while the 25 already collected stays.
        _go.SetActive(false);
        _go.SetActive(true);
        Assert.Equal(PlayerPowerupState.NotActivated, _bolt.State);
        Assert.Equal(25f, _bolt.Current_ActivationAmount);
        Add(100f);
        Assert.Equal(PlayerPowerupState.Activated, _bolt.State);
    }

    [Theory]
    [InlineData(PlayerGameplayState.Gameplay, PlayerGroundType.Stairs, true)]
    [InlineData(PlayerGameplayState.Gameplay, PlayerGroundType.CameraSwitcherStairs, true)]
    [InlineData(PlayerGameplayState.Gameplay, PlayerGroundType.Ground, false)]
    [InlineData(PlayerGameplayState.Gameplay, PlayerGroundType.Downhill, false)]
    [InlineData(PlayerGameplayState.LevelEnd, PlayerGroundType.Stairs, false)]
    public void TheMeterShowsOnStairsDuringPlayAndFollowsTheCharge(PlayerGameplayState gameplay, PlayerGroundType ground, bool shown)
    {
        var slider = BoltMeterSetup.Build(_bolt);
        _player.ChangeGameplayState(gameplay);
        _player.ChangeGroundType(ground);
        Add(50f);
        // Shorter than the one-second pause, so the charge is still 50 and the slider should be
        // near 50 / 100. The range allows a value still rising towards 0.5.
        Host.RunSeconds(0.9);

        Assert.Equal(shown, _bolt.sliderUI_Gobj!.ActiveSelf);
        Assert.Same(slider, _bolt.fill_Slider);
        // Checked in the hidden cases too: the slider follows the charge whether or not the meter
        // is shown.
        Assert.InRange(slider.Value, 0.49f, 0.5f);
    }
}
