/*
 * Plays the game twice, headless, against one save folder to prove that progress survives a
 * restart. The first run boots, wins level 1 and checks the saved indexes; the second boots a new
 * host and must start at level 2. RunGame owns each host's life, so the only thing the runs share
 * is what is on disk in the folder.
 */
using Shardfall.Engine.Analytics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Flow;

public class WholeLoopTests
{
    [Fact]
    public void AWonLevelIsSavedAndARestartContinuesAtTheNextOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), "shardfall-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            // First run: boot, push off, win through the hub, celebrate, and see the next level saved.
            RunGame(dir, game =>
            {
                game.BootToStartScreen();
                Assert.Equal(1, game.Loop.CurrentLevelIndex);
                // The cast holds because RunGame gives its host a ScriptedInput.
                game.Push((ScriptedInput)game.Host.Runtime.InputSource);
                game.Win();
                Assert.Equal(2, SimpleSaveSystem.Instance.Get_LevelIndex());
                Assert.Equal(2, SimpleSaveSystem.Instance.Get_GlobalLevelNumber());
            });
            // The files are read only after RunGame has returned, because disposing the host is
            // what writes the store.
            Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
            var analytics = File.ReadAllLines(Path.Combine(dir, AnalyticsService.FileName));
            Assert.Contains(analytics, l => l.Contains("\"missionComplete\"") && l.Contains("Level 1"));

            // Second run on the same save folder: the loop continues where the first one stopped.
            RunGame(dir, game =>
            {
                game.BootToStartScreen();
                Assert.Equal(2, game.Loop.CurrentLevelIndex);
                Assert.Equal(2, game.Loop.CurrentGlobalLevelNumber);
                Assert.Equal("Level 2", game.Ui.StartScreenUI!.levelName!.Text);
            });
        }
        finally
        {
            // The check covers a failure that came before the folder was created.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static void RunGame(string saveDir, Action<GameBoot> play)
    {
        var host = new HeadlessHost(seed: 1, new ScriptedInput());
        host.Runtime.RethrowExceptions = true;
        host.Runtime.Logger.Sink = null;
        try
        {
            var store = PreferenceStore.Open(host.Runtime, saveDir);
            AnalyticsService.Open(host.Runtime, store).Setup();
            play(new GameBoot(host));
        }
        finally
        {
            GameEvents.DestroyEverything(host.Runtime);
            host.Dispose(); // the store writes on shutdown
        }
        // Placed after the finally, so when play throws this is skipped and the first exception is
        // the one reported.
        Assert.Empty(GameEvents.Subscribed());
    }
}
