using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.PlayerControl;

/// <summary>
/// The streak the item leaves behind while the bolt powerup's speed-up is on: a world-space particle effect on
/// the player that emits only while the powerup is <see cref="PlayerPowerupState.Active"/> in play, so the
/// trail stays where the item was and fades out behind it. Its particles live in the buffer the effect was
/// given when it was built; nothing is made while it runs.
/// </summary>
public sealed class BoltTrail : Component
{
    /// <summary>The powerup whose speed-up the trail shows.</summary>
    public PlayerBoltPowerup? bolt;
    /// <summary>The streak; it plays while the speed-up is on and is left to fade when it ends.</summary>
    public ParticleEffect? trail_fx;

    [NonCloned] private Player? _player;

    /// <summary>True while the trail is being laid (the powerup's speed-up is on during play).</summary>
    public bool IsOn => trail_fx != null && trail_fx.IsAlive && trail_fx.IsEmitting;

    protected override void OnCreate()
    {
        _player = GetComponent<Player>();
        bolt ??= GetComponent<PlayerBoltPowerup>();
    }

    // Emitting nothing gives the trail its particle buffer now, not at the first speed-up.
    protected override void OnBecameActive()
    {
        if (trail_fx != null && trail_fx.IsAlive) trail_fx.Emit(0);
    }

    // Late, after the routines: the powerup's phases change in its routine, and the trail follows in the same frame.
    protected override void OnLateFrame()
    {
        var fx = trail_fx;
        if (fx == null || !fx.IsAlive) return;
        bool on = bolt != null && bolt.State == PlayerPowerupState.Active
            && (_player == null || _player.GameplayState == PlayerGameplayState.Gameplay);
        if (on && !fx.IsEmitting)
        {
            fx.EmissionEnabled = true;
            fx.Play();
        }
        else if (!on && fx.IsEmitting) fx.Stop();
    }

    protected override void OnBecameInactive() => trail_fx?.Stop(clear: true);
}
