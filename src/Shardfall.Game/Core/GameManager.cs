using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Core;

/// <summary>The game-state holder. It takes part in the service lifecycle only; nothing changes its state yet.</summary>
public sealed class GameManager : GenericSingleton<GameManager>
{
    public GameState State;
    public GameState PreviousState;

    public static event Action<GameState>? s_OnStateChanged_event { add => s_OnStateChanged.Add(value); remove => s_OnStateChanged.Remove(value); }
    private static readonly ClassEvent<Action<GameState>> s_OnStateChanged = new(typeof(GameManager), nameof(s_OnStateChanged_event));

    /// <summary>Kept for listeners that will care; raising it is a later design decision.</summary>
    internal static bool HasStateListeners => !s_OnStateChanged.Handlers.IsEmpty;
}
