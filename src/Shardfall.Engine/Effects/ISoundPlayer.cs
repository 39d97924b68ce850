using System.Runtime.CompilerServices;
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
    private sealed class Slot { public ISoundPlayer Player = NullSoundPlayer.Instance; }
    private static readonly ConditionalWeakTable<Runtime, Slot> s_table = new();

    public static ISoundPlayer Of(Runtime runtime) => s_table.TryGetValue(runtime, out var s) ? s.Player : NullSoundPlayer.Instance;

    public static void Set(Runtime runtime, ISoundPlayer? player) => s_table.GetValue(runtime, static _ => new Slot()).Player = player ?? NullSoundPlayer.Instance;
}
