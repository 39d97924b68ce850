// Linked into the test projects whose classes run side by side: each builds its own runtime, whose services and class-wide events are its own.
// The few that use what the whole process shares join the collection below, which runs on its own.
namespace Shardfall.Tests.Shared;

/// <summary>
/// Tests that use what every test in the process shares: the console (caught to read what the game wrote),
/// figures of the whole process (its memory, or bytes counted while physics steps: Jitter2's island pool is one for the whole process), the display (a window takes the focus from every other, and a game
/// whose window is away halts its frames), or the machine's time (a game in a window playing in real time against
/// a wall-clock limit, which a busy machine would make miss it). They run one at a time, with nothing else running.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharesTheProcess
{
    // Written out in each [Collection("Shares the process")], so a test file compiles wherever it moves.
    public const string Name = "Shares the process";
}
