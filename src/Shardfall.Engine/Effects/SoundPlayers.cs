using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Effects;

/// <summary>The sound player of each runtime, a service of its registry (the audio backend sets its own when the window opens).</summary>
public static class SoundPlayers
{
    /// <summary>The player of <paramref name="runtime"/>; the silent one when none was set.</summary>
    public static ISoundPlayer Of(Runtime runtime) => runtime.Services.GetOrNull<ISoundPlayer>() ?? NullSoundPlayer.Instance;

    /// <summary>Makes <paramref name="player"/> the one of <paramref name="runtime"/>; null goes back to the silent one.</summary>
    public static void Set(Runtime runtime, ISoundPlayer? player)
    {
        if (player == null) runtime.Services.Remove<ISoundPlayer>();
        else runtime.Services.Set(player);
    }
}
