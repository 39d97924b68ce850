/*
 * Each frame the player's state picks the branch: a turn sized by the body's speed is added to the
 * local rotation, or the world rotation eases towards identity; otherwise the model keeps its
 * pose.
 */
using System.Numerics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Fragile;

/// <summary>Spins the item's model in step with the distance rolled, and lets it settle upright at the end of a bonus level.</summary>
public sealed class FragileItemModelRotation : Component
{
    private const float DegreesPerRadian = 57.29578f;

    public Player? player_ref;
    public float modelRotationFactor = 0.125f;

    protected override void OnBecameActive()
    {
        if (player_ref == null || !player_ref.IsAlive) player_ref = GetComponentInParent<Player>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        var player = player_ref;
        if (player == null) return;
        float dt = Runtime.Time.FrameDeltaTime;
        var state = player.GameplayState;
        if (state is PlayerGameplayState.Gameplay or PlayerGameplayState.LevelEnd)
        {
            float speed = player.Rb != null && player.Rb.IsAlive ? player.Rb.Velocity.Length() : 0f;
            // In degrees: at speed 8, dt 0.02 and factor 0.125 this gives about 2.29, or 0.04
            // radians once converted below.
            float angle = speed * dt * DegreesPerRadian * 2f * modelRotationFactor;
            var axis = new Vector3(Transform.Right.X, 0f, 0f);
            // Normalizing a zero axis would give NaN, which the accumulated rotation would then
            // keep.
            if (axis.LengthSquared() < 1e-12f || angle == 0f) return;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * (MathF.PI / 180f));
            Transform.LocalRotation = Transform.LocalRotation * turn;
        }
        else if (state == PlayerGameplayState.LevelCompleted && player.Current_LevelType == LevelType.Bonus)
        {
            // Closes a share of the remaining turn each frame; the cap stops overshoot when dt
            // exceeds 0.1.
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, Quaternion.Identity, Math.Min(dt * 10f, 1f));
        }
    }
}
