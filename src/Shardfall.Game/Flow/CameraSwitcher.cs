using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Flow;

/// <summary>
/// Switches the camera views by phase. For now it keeps the follow targets the player hands it; the views
/// themselves arrive with the camera work.
/// </summary>
public sealed class CameraSwitcher : Component
{
    public Transform? MovementTarget { get; private set; }
    public Transform? StairsLevelEndTarget { get; private set; }

    public void SetTarget_Movement(Transform target) => MovementTarget = target;
    public void SetTarget_StairsLevelEnd(Transform target) => StairsLevelEndTarget = target;
}
