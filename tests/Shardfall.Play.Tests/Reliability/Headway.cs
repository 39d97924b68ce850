using Shardfall.Game.Core;

namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// How long the item has rolled without a metre of headway down the course while in play. An item that
/// comes to rest against something in its lane that is neither an obstacle nor a gate (the side of a pillow,
/// a bowling ball that has stopped) is pinned there: the forward drive presses it in, and the steering is
/// weaker than the grip of the floor, so no touch frees it. The soaks end such an attempt through the fail
/// path and report it, rather than wait for ever.
/// </summary>
internal sealed class Headway
{
    private float _z;
    private double _since;

    /// <summary>Seconds of game time since the last metre of headway (0 outside play).</summary>
    public double SecondsWithout(Player? player, double now)
    {
        if (player == null || !player.GameObject.ActiveInHierarchy || player.GameplayState != PlayerGameplayState.Gameplay)
        {
            _since = now;
            return 0;
        }
        float z = player.Transform.Position.Z;
        if (z > _z + 1f || z < _z - 5f)
        {
            _z = z;
            _since = now;
        }
        return now - _since;
    }

    public void Restart(double now) => _since = now;
}

/// <summary>One attempt the soak had to end because the item was pinned.</summary>
internal readonly record struct Pin(int Level, string Where)
{
    /// <summary>After this long without headway (the random player trying sideways swipes meanwhile) the item counts as pinned.</summary>
    public const double Seconds = 12;

    /// <summary>Ends the attempt the way a fall into the void does, and says where the item was stuck.</summary>
    public static Pin EndAttempt(PlayedGame game)
    {
        var player = game.Player!;
        var pin = new Pin(game.Loop?.CurrentLevelIndex ?? -1, $"{player.Transform.Position} ({player.State}, on {player.GroundType})");
        player.ChangeGameplayState(PlayerGameplayState.LevelFailed);
        return pin;
    }

    public override string ToString() => $"level {Level} at {Where}";
}
