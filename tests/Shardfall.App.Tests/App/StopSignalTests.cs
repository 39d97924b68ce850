using System.Text.Json;
using Shardfall.App;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Tests.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl-C) sent to a real game process: it finishes the frame it is in, saves, writes the
/// settings (in the window, with the window's place), prints its summary line and exits with 143 or 130.
/// </summary>
// Each case is a game process of its own with its own save folder; the window cases hold the display while they
// run (AppProcess takes the display lock), so the classes beside them run on.
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = AppProcess.TempDir();
    private string Prefs => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Whether this process ignores <paramref name="signal"/> (Linux: the SigIgn mask of /proc/self/status).</summary>
    private static bool IgnoredHere(int signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    private int SavedCoins()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
            return doc.RootElement.GetProperty("values").TryGetProperty("Currency", out var c) ? c.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return 0;
        }
    }

    [SkippableTheory]
    [InlineData(false, StopSignals.SigTerm, 143, "SIGTERM")]
    [InlineData(false, StopSignals.SigInt, 130, "SIGINT")]
    [InlineData(true, StopSignals.SigTerm, 143, "SIGTERM")]
    [InlineData(true, StopSignals.SigInt, 130, "SIGINT")]
    public void ASignalEndsTheGameCleanlyWithItsExitCode(bool window, int signal, int exitCode, string name)
    {
        Skip.If(window && !Display.IsAvailable(out _), "no display for the window run");
        // A process started in the background by a shell without job control has SIGINT ignored, and its children
        // inherit that: the runtime then leaves SIGINT ignored, as a background job's should be, so Ctrl-C could
        // never reach the game. That is the environment, not the game: say so instead of waiting for a timeout.
        Skip.If(signal == StopSignals.SigInt && IgnoredHere(signal), "SIGINT is ignored in this test run (started in the background), and a child inherits that");
        var args = new List<string> { "--frames", "1000000", "--autoplay", "--save-dir", _dir };
        if (!window) args.Add("--headless");
        using var game = AppProcess.Start([.. args]);
        // Headless, the bot banks the coins of a level in a few seconds: stop it with progress to keep. In the
        // window, the first save is enough (a level takes a minute of real time there).
        if (window) AppProcess.WaitUntil(() => File.Exists(Prefs + ".bak"), game, "the first save");
        else AppProcess.WaitUntil(() => SavedCoins() > 0, game, "coins banked");

        game.Signal(signal);
        var end = game.Wait();

        Assert.True(end.ExitCode == exitCode, $"exit {end.ExitCode}: {end.StdErr}");
        Assert.Contains($"shardfall: stopped by {name} at the end of a frame", end.StdErr);
        Assert.DoesNotContain("crash", end.StdErr);
        var summary = end.Summary;
        Assert.True(summary.GetProperty("frames").GetInt32() < 1000000);
        // The save holds the state the summary reports: the end of the last frame.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Prefs)))
        {
            var values = doc.RootElement.GetProperty("values");
            // A key the game never read yet is not in the file; the summary then reports its default.
            int Saved(string key, int missing) => values.TryGetProperty(key, out var v) ? v.GetInt32() : missing;
            Assert.Equal(summary.GetProperty("coinsBanked").GetInt32(), Saved("Currency", 0));
            Assert.Equal(summary.GetProperty("levelIndex").GetInt32(), Saved("LevelIndex", 1));
        }
        if (!window) return;
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, PlayerSettings.FileName)));
        Assert.Equal(1f, settings.RootElement.GetProperty("masterVolume").GetSingle());
        Assert.True(settings.RootElement.GetProperty("window").GetProperty("width").GetInt32() > 0, "the window's place is kept");
    }
}
