using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Flow;

/// <summary>
/// The scene's distance fog follows the phase: on while playing the course, off from the finish on, so the
/// reward steps and the flag far below stay clear. Other phases leave it as it is.
/// </summary>
public sealed class EnvironmentManager : Component
{
    [NonCloned] private Action<PlayerGameplayState>? _onGameplayState;

    protected override void OnBecameActive()
    {
        _onGameplayState ??= Player_s_OnGamePlayStateChanged_event;
        Player.s_OnGamePlayStateChanged_event += _onGameplayState;
    }

    protected override void OnBecameInactive()
    {
        if (_onGameplayState != null) Player.s_OnGamePlayStateChanged_event -= _onGameplayState;
    }

    public void Player_s_OnGamePlayStateChanged_event(PlayerGameplayState state)
    {
        switch (state)
        {
            case PlayerGameplayState.LevelEnd: RenderWorld.Of(Runtime).Settings.Fog = false; break;
            case PlayerGameplayState.Gameplay: RenderWorld.Of(Runtime).Settings.Fog = true; break;
        }
    }
}
