using Shardfall.Engine.Input;

namespace Shardfall.App;

/// <summary>
/// Counts the bytes an input source allocates on the game's thread (the bot, which reads the course to steer),
/// so the run's summary shows the player's input apart from the game's own per-frame figure.
/// </summary>
internal sealed class CountedInput(IInputSource inner) : IInputSource
{
    /// <summary>Bytes allocated while sampling, since the run began.</summary>
    public long AllocatedBytes { get; private set; }

    public void Sample(InputState state, long frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        inner.Sample(state, frame);
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
