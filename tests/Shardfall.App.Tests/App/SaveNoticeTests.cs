using Shardfall.App;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Engine.Ui;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// The player sees on screen when progress cannot be saved, the game plays on under the notice, and the notice
/// goes once saving works again, without the player having to change anything.
/// </summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = AppProcess.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static TextLabel? Notice()
    {
        var labels = new List<TextLabel>();
        Runtime.Current.FindAll(labels, includeInactive: true);
        return labels.FirstOrDefault(l => l.Text == SaveNotice.Message);
    }

    private static bool Shown() => Notice()?.GameObject.ActiveInHierarchy == true;

    [Theory]
    [InlineData("the save folder is a file", "")]
    [InlineData("the save folder lies under a file", "saves")]
    public void ASaveFolderThatRefusesWritesIsShownOnScreenUntilSavingWorksAgain(string why, string below)
    {
        _ = why;
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the save folder should be");
        string saveDir = below.Length == 0 ? blocker : Path.Combine(blocker, below);

        using var host = new HeadlessHost(seed: 3);
        var runtime = host.Runtime;
        runtime.Logger.Sink = null;
        try
        {
            Assert.NotNull(GameSession.Start(runtime, new RunOptions { Headless = true, SaveDir = saveDir }));
            var label = Notice();
            Assert.NotNull(label);
            Assert.False(Shown(), "nothing has failed yet");

            // The boot's first writes fail: the notice shows, and the game goes on to its level under it.
            for (int i = 0; i < 400 && !Shown(); i++) host.Step();
            Assert.True(Shown(), "the notice shows once a save failed");
            host.Run(300);
            Assert.True(Shown());
            Assert.NotNull(GameObject.FindFirstObjectByType<LevelManager>());
            Assert.True(runtime.Logger.WarningCount > 0, "the log says so too");
            var canvas = label!.GameObject.Transform.Root.GameObject.GetComponent<Canvas>()!;
            Assert.True(canvas.SortOrder > Shardfall.Game.Ui.PauseMenuSetup.PauseScreenOrder, "seen above every screen, the pause screen too");

            // The way is clear again: a retry writes the save within a few seconds and the notice goes.
            File.Delete(blocker);
            for (int i = 0; i <= PreferenceStore.RetryEveryFrames + 1 && Shown(); i++) host.Step();
            Assert.False(Shown(), "the notice goes with the first save that works");
            Assert.True(File.Exists(Path.Combine(saveDir, PreferenceStore.FileName)));
        }
        finally
        {
            GameEvents.DestroyEverything(runtime);
        }
    }
}
