using Shardfall.Game.Core;
using Shardfall.Engine.Hosting;

namespace Shardfall.Game.Flow;

/// <summary>One entry of the level catalogue: its type and its ordered course segments. Copied by value.</summary>
public struct Level
{
    public LevelState State;
    public LevelType LevelType;
    /// <summary>Segment templates, first to last.</summary>
    public List<Track> Tracks;
    /// <summary>The world around the course (content/look.json's environment name); null for the scene's own.</summary>
    public string? Environment;

    public static event Action<LevelState>? s_OnStateChanged_event { add => s_OnStateChanged.Add(value); remove => s_OnStateChanged.Remove(value); }
    private static readonly ClassEvent<Action<LevelState>> s_OnStateChanged = new(typeof(Level), nameof(s_OnStateChanged_event));
    public static event Action<LevelType>? s_OnLevelType_event { add => s_OnLevelType.Add(value); remove => s_OnLevelType.Remove(value); }
    private static readonly ClassEvent<Action<LevelType>> s_OnLevelType = new(typeof(Level), nameof(s_OnLevelType_event));

    public Level(LevelType type, List<Track> tracks, LevelState state = LevelState.none)
    {
        State = state;
        LevelType = type;
        Tracks = tracks;
    }

    public void ChangeState(LevelState levelState)
    {
        if (levelState == State) return;
        State = levelState;
        foreach (var handler in s_OnStateChanged.Handlers) handler(levelState);
    }

    public readonly void SendLevelType() { foreach (var handler in s_OnLevelType.Handlers) handler(LevelType); }
}
