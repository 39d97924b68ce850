using Shardfall.Game.Tests.Support;
using Shardfall.Soak;
using Xunit.Abstractions;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// Short forms of the soak runs (tests/soak): a game killed while it saves, damaged save files, and the game
/// booted on hostile saves. The long forms are `saves-kill --runs 200` and `saves-fuzz --count 1000`.
/// </summary>
// The killed games are processes of their own with their own save folder, and the damaged files are read in
// folders of their own: the classes beside it run on. The boots, which catch the console, are apart below.
public class SaveSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void AGameKilledWhileSavingAlwaysLeavesTheLastOrTheNextCompleteState()
    {
        // Up to 80 ms of saving before each kill: a couple of saves a run even when the machine is busy, so the
        // kills land at every point of a save.
        var figures = KillSoak.Run(runs: 50, seed: 7, maxWaitMs: 80);
        output.WriteLine(figures.ToString());
        Assert.True(figures.Ok, string.Join("\n", figures.Failures));
        // The kills must land in the middle of saving, or the run proves nothing.
        Assert.True(figures.SavesCommitted > 50, figures.ToString());
        Assert.True(figures.OneAhead + figures.FromBackup + figures.LeftoverTemp > 0, figures.ToString());
        Assert.Equal(figures.Runs, figures.GhostsChecked);
        Assert.True(figures.GhostAhead + figures.GhostLeftoverTemp > 0, figures.ToString());
    }

    [Fact]
    public void DamagedSaveFilesLoadAsDefaultsOrAsWhatTheyHoldAndAreKeptAside()
    {
        var figures = SaveFuzz.Run(count: 200, seed: 11);
        output.WriteLine(figures.ToString());
        Assert.True(figures.Ok, string.Join("\n", figures.Failures));
        Assert.All(new[] { figures.Defaults, figures.Partial, figures.Clean }, n => Assert.True(n > 0, figures.ToString()));
        Assert.True(figures.GhostsSound > 0 && figures.Ghosts - figures.GhostsSound > 0, figures.ToString());
    }
}

/// <summary>The game booted on hostile saves and damaged ghosts plays on (the boots of the soak runner's <c>saves-fuzz</c>).</summary>
// The boots catch what the game writes to the console.
[Collection("Shares the process")]
public class HostileSaveBootTests(ITestOutputHelper output)
{
    [Fact]
    public void TheGamePlaysOnFromHostileSaves()
    {
        var failures = new List<string>();
        int n = 0;
        foreach (var (name, bytes) in GameBoot.HostileSaves(seed: 3, fuzzed: 3))
        {
            string dir = AppProcess.TempDir();
            try
            {
                var failure = GameBoot.Play(name, bytes, frames: 300, dir, GameEvents.DestroyEverything);
                if (failure != null) failures.Add(failure);
                n++;
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        foreach (var (name, save, ghost) in GameBoot.HostileGhosts(seed: 3, count: 3))
        {
            string dir = AppProcess.TempDir();
            try
            {
                var failure = GameBoot.Play(name, save, frames: 300, dir, GameEvents.DestroyEverything, ghost);
                if (failure != null) failures.Add(failure);
                n++;
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        output.WriteLine($"played 300 frames on {n} hostile saves and damaged ghosts");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Empty(GameEvents.Subscribed());
    }
}
