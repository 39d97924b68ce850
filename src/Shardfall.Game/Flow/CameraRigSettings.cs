namespace Shardfall.Game.Flow;

/// <summary>The views and the blends between them; <see cref="Default"/> is what the game ships with.</summary>
public sealed record CameraRigSettings
{
    // The portrait screen shows far more height than width, so the views sit high and behind, looking down the
    // course; the stairs views climb higher to see the steps below, the glide pulls back to show the gap.
    // Looking down past the item, so it stands in the middle of the frame above the upgrade cards.
    public CameraViewSettings Start { get; init; } = new(new(2.4f, 3.5f, -6f), new(-0.65f, -0.72f, 1.6f), 55f, 0f, 0f);
    // Close behind and looking well ahead, so the item stands big in the lower third with the course above it.
    public CameraViewSettings Movement { get; init; } = new(new(0f, 3.8f, -5.4f), new(0f, 0f, 12f), 60f, 0.15f, 0f);
    public CameraViewSettings Stairs { get; init; } = new(new(0f, 9f, -8f), new(0f, -1.5f, 5f), 62f, 0.2f, 0f);
    public CameraViewSettings StairsLevelEnd { get; init; } = new(new(0f, 10f, -11f), new(0f, -2f, 4f), 62f, 0.35f, 0f);
    public CameraViewSettings Gliding { get; init; } = new(new(0f, 5f, -12f), new(0f, -2f, 6f), 68f, 0.3f, 0f);
    // From behind and beside the row, looking above and ahead of the item: the row runs away up the portrait frame,
    // the tipped item and its stream stand big in the lower half (a quarter of the height, its foot in the lower
    // fifth) with the next glasses climbing to its right, and the floor under it is a strip, not half the screen.
    public CameraViewSettings Pouring { get; init; } = new(new(5f, 5f, -4.5f), new(0f, 2.2f, 2.5f), 56f, 0.25f, 0f);

    /// <summary>Blend between views not listed below, in seconds of game time.</summary>
    public float DefaultBlendSeconds { get; init; } = 0.6f;
    /// <summary>From the start view into play: slow, so the first push reads as the camera swinging in behind.</summary>
    public float StartToMovementSeconds { get; init; } = 1.0f;
    /// <summary>Onto and off the stairs: quick, so the steps are in view before the first bump.</summary>
    public float StairsSeconds { get; init; } = 0.45f;
    /// <summary>Into the glide, over the gap.</summary>
    public float GlidingSeconds { get; init; } = 0.8f;
    /// <summary>Into the level end's view after the finish.</summary>
    public float StairsLevelEndSeconds { get; init; } = 1.2f;

    public static CameraRigSettings Default { get; } = new();
}
