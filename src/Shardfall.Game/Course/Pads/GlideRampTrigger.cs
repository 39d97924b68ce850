using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;

namespace Shardfall.Game.Course;

/// <summary>
/// The trigger volume at a glide ramp's launch edge: the player rolling through it opens the parachute and
/// glides over the gap. A player already gliding is left alone, so a slow pass cannot restart the glide.
/// </summary>
public sealed class GlideRampTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        var glide = body != null ? body.GetComponent<PlayerGlide>() : other.GetComponentInParent<PlayerGlide>();
        if (glide == null || !glide.IsActiveAndEnabled) return;
        var player = glide.Player;
        if (player != null && player.State == PlayerState.Gliding) return;
        glide.StartGliding();
    }
}
