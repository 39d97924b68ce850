using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Effects;

/// <summary>Plays a one-shot sound by clip name; the audio backend implements it, headless runs keep the silent one.</summary>
public interface ISoundPlayer
{
    void Play(string clip, float volume, float pitch);
}

/// <summary>Plays nothing.</summary>
public sealed class NullSoundPlayer : ISoundPlayer
{
    public static readonly NullSoundPlayer Instance = new();
    public void Play(string clip, float volume, float pitch) { }
}

/// <summary>The sound player of each runtime (the audio backend sets its own when the window opens).</summary>
public static class SoundPlayers
{
    public static ISoundPlayer Of(Runtime runtime) => runtime.Services.GetOrNull<ISoundPlayer>() ?? NullSoundPlayer.Instance;

    public static void Set(Runtime runtime, ISoundPlayer? player)
    {
        if (player == null) runtime.Services.Remove<ISoundPlayer>();
        else runtime.Services.Set(player);
    }
}
