using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Fragile;

// Solid contacts: what the item bumps into, lands on and rolls off.
public sealed partial class PlayerImpact
{
    protected override void OnContactBegin(Collision collision)
    {
        var touched = collision.GameObject;
        OnObstacleContact(collision, touched);
        if (touched.Layer == Layers.Ground)
        {
            var player = Player;
            if (player != null && player.State == PlayerState.Falling && touched.CompareTag(TagsAndLayers.s_Ground_Tag))
                glassCling_FB?.Play();
            if (touched.CompareTag(TagsAndLayers.s_Stairs_Tag)) OnStairContact(touched);
        }
        OnPillowContact(collision, touched);
        // A springy pad can throw the item off again within the step it landed, so the contact never reaches
        // a second step: the launch is decided on the first touch as well, or the item bounces in place for ever.
        // The surface probe runs once a frame, so look again now that the pad is touched.
        if (touched.CompareTag(TagsAndLayers.s_Trampoline_Tag)) CheckGroundType();
        OnTrampolineContact(touched);
    }

    protected override void OnContactStay(Collision collision)
    {
        var touched = collision.GameObject;
        var player = Player;
        if (player != null && touched.Layer == Layers.Ground)
        {
            // Landing: a fall, a glide or a jump ends on any surface the item rolls on, not on a slope it
            // slides down or a trampoline that is about to throw it again.
            if (player.State is PlayerState.Falling or PlayerState.Gliding or PlayerState.Jumping && IsWalkable(player.GroundType))
                player.ChangeState(PlayerState.Movement);
            player.IsPlayerContactWithGround = true;
        }
        else if (player != null && IsOnTop(collision))
        {
            // Standing on it holds the height rule off: on the top of a side wall the ground below is more than
            // a fall's height away, and the item fell again every frame after landing there, for good.
            player.IsStandingOnSolid = true;
            // A fall that comes to rest on something that is not ground (the top of a side wall, a fallen
            // brick) would never end: the drive stays off while falling, so the item could never roll on
            // and the attempt would wait for ever. Coming to rest on top of it ends the fall as ground does.
            if (player.State == PlayerState.Falling && IsResting(player)) player.ChangeState(PlayerState.Movement);
        }
        OnTrampolineContact(touched);
    }

    /// <summary>Speed below which an item on top of something has come to rest (m/s).</summary>
    public const float RestingSpeed = 0.3f;

    private static bool IsResting(Player player) =>
        player.Rb is { IsAlive: true } body && body.Velocity.LengthSquared() < RestingSpeed * RestingSpeed;

    /// <summary>The touched body holds the item up: its contact pushes mostly upwards.</summary>
    private static bool IsOnTop(Collision collision) => collision.ContactCount > 0 && collision.GetContact(0).Normal.Y > 0.7f;

    protected override void OnContactEnd(Collision collision)
    {
        var player = Player;
        if (player == null) return;
        if (collision.GameObject.Layer == Layers.Ground) player.IsPlayerContactWithGround = false;
        // Any other contact's end clears it; one still held up on sets it again the next step.
        else player.IsStandingOnSolid = false;
    }

    /// <summary>The ground kinds a fall, glide or jump lands on.</summary>
    public static bool IsWalkable(PlayerGroundType ground) => ground is PlayerGroundType.Ground or PlayerGroundType.Stairs
        or PlayerGroundType.Uphill or PlayerGroundType.Downhill or PlayerGroundType.CameraSwitcherStairs;

    /// <summary>Head-on: the touched body's normal points against the way the player faces.</summary>
    private bool IsHeadOn(Collision collision) =>
        collision.ContactCount > 0 && System.Numerics.Vector3.Dot(collision.GetContact(0).Normal, Transform.Forward) <= 0f;

    partial void OnObstacleContactRule(Collision collision, GameObject touched);
    partial void OnStairContactRule(GameObject touched);
    partial void OnPillowContactRule(Collision collision, GameObject touched);
    partial void OnTrampolineContactRule(GameObject touched);

    private void OnObstacleContact(Collision collision, GameObject touched)
    {
        if (touched.CompareTag(TagsAndLayers.s_Obstacle_Tag)) OnObstacleContactRule(collision, touched);
    }

    private void OnStairContact(GameObject touched) => OnStairContactRule(touched);

    private void OnPillowContact(Collision collision, GameObject touched)
    {
        if (touched.CompareTag(TagsAndLayers.s_Pillow_Tag)) OnPillowContactRule(collision, touched);
    }

    private void OnTrampolineContact(GameObject touched)
    {
        if (touched.CompareTag(TagsAndLayers.s_Trampoline_Tag)) OnTrampolineContactRule(touched);
    }
}
