using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Flow;

/// <summary>
/// The root of one course segment: where the next segment attaches, and the objects it can switch off while
/// the player is on stairs (that reaction is wired only when <see cref="disableWhenPlayerOnStairs"/> is set).
/// </summary>
public sealed class Track : Component
{
    /// <summary>A child point of the segment where the next segment's origin goes.</summary>
    public Transform? SpawnPoint;
    public bool disableWhenPlayerOnStairs;
    public List<GameObject> objectsToDisable = new();
    /// <summary>The name the catalogue knows this segment by.</summary>
    public string SegmentName = "";

    protected override void OnBecameActive()
    {
        if (!disableWhenPlayerOnStairs) return;
        Player.s_OnGroundTypeChanged_event += Player_s_OnGroundTypeChanged_event;
        Player.s_OnStateChanged_event += Player_s_OnStateChanged_event;
    }

    protected override void OnBecameInactive()
    {
        Player.s_OnGroundTypeChanged_event -= Player_s_OnGroundTypeChanged_event;
        Player.s_OnStateChanged_event -= Player_s_OnStateChanged_event;
    }

    private void Player_s_OnGroundTypeChanged_event(PlayerGroundType type)
    {
        bool onStairs = type is PlayerGroundType.Stairs or PlayerGroundType.Downhill or PlayerGroundType.CameraSwitcherStairs;
        SetObjects(!onStairs);
    }

    private void Player_s_OnStateChanged_event(PlayerState state)
    {
        if (state == PlayerState.Jumping) SetObjects(true);
    }

    private void SetObjects(bool on)
    {
        foreach (var o in objectsToDisable)
            if (o != null && o.IsAlive) o.SetActive(on);
    }
}
