using Shardfall.App;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Game.Core;
using Shardfall.Game.Tests.Support;
using Shardfall.Tests.Shared;

namespace Shardfall.Game.Tests.App;

// It catches what the game writes to the console.
[Collection("Shares the process")]
public class CrashTests : IDisposable
{
    private readonly string _dir = AppProcess.TempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Banks coins each frame; on its last frame banks a fortune and throws before the frame is done.</summary>
    private sealed class JammedTill : Component
    {
        public long ThrowAtFrame;

        protected override void OnFrame()
        {
            if (GameTime.FrameCount < ThrowAtFrame)
            {
                SimpleSaveSystem.Instance.Save_Currency(5);
                return;
            }
            SimpleSaveSystem.Instance.Save_Currency(1_000_000);
            throw new InvalidOperationException("the till jammed\nwith a second line");
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameThatThrowsEndsTheRunWithACrashFileAndTheSaveOfTheLastCompleteFrame(bool headless)
    {
        Skip.If(!headless && !Engine.Hosting.Display.IsAvailable(out _), "no display for the window run");
        // The window run holds the display: a window test of another test project beside it would take its focus.
        // The window opens in this process, on the test display it was started with.
        using var display = headless ? null : DisplayLock.Take(ownServer: false);
        Engine.Hosting.Runtime? runtime = null;
        var err = new StringWriter();
        var savedErr = Console.Error;
        var savedOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(TextWriter.Null);
        int code;
        try
        {
            code = GameRunner.Run(new RunOptions
            {
                Headless = headless, Frames = 600, Seed = 42, SaveDir = _dir,
                AfterStart = r =>
                {
                    runtime = r;
                    var till = new GameObject("Till");
                    GameObject.DontDestroyOnLoad(till);
                    till.AddComponent<JammedTill>().ThrowAtFrame = 120;
                },
            });
        }
        finally
        {
            Console.SetError(savedErr);
            Console.SetOut(savedOut);
            if (runtime != null) GameEvents.DestroyEverything(runtime);
        }

        Assert.True(code == 1, $"exit {code}: {err}");
        // The save holds the end of frame 119: five coins banked on each of its frames, not the fortune of frame 120.
        using (var reader = new Engine.Hosting.HeadlessHost(logger: new Engine.Diagnostics.Logger { Sink = null }))
        {
            var store = Engine.Storage.PreferenceStore.Open(reader.Runtime, _dir);
            int coins = store.GetInt(SimpleSaveSystem.s_Currency_Key);
            Assert.True(coins > 0 && coins % 5 == 0 && coins < 1_000_000, $"saved coins {coins}");
            store.Abandon();
        }

        string crash = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        string report = File.ReadAllText(crash);
        Assert.Contains("frame: 120", report);
        Assert.Contains("seed: 42", report);
        Assert.Contains("version: ", report);
        Assert.Contains("message: the till jammed with a second line", report);
        Assert.Contains("JammedTill.OnFrame()", report); // the stack
        Assert.Matches(@"crash-\d{8}-\d{6}Z\.txt$", crash);

        var crashLine = Assert.Single(err.ToString().Split('\n'), l => l.StartsWith("shardfall: crashed", StringComparison.Ordinal));
        Assert.Contains("at frame 120: InvalidOperationException: the till jammed with a second line", crashLine);
        Assert.Contains(crash, crashLine);
        Assert.Contains("[frame 120] error:", err.ToString()); // the log line carries the frame too
    }
}
