namespace Shardfall.Game.Core;

/// <summary>The game-state holder. It takes part in the service lifecycle only; nothing changes its state yet.</summary>
public sealed class GameManager : GenericSingleton<GameManager>
{
    public GameState State;
    public GameState PreviousState;

    public static event Action<GameState>? s_OnStateChanged_event;

    /// <summary>Kept for listeners that will care; raising it is a later design decision.</summary>
    internal static bool HasStateListeners => s_OnStateChanged_event != null;
}
