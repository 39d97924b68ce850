using Shardfall.App;
using Shardfall.Engine.Hosting;

namespace Shardfall.Soak;

/// <summary>
/// Boots the real game headless on a damaged or hostile save and lets the bot play a few hundred frames: the
/// run must end normally, with no error logged, and with progress the game can play from.
/// </summary>
public static class GameBoot
{
    /// <summary>Saves whose values are valid numbers the game itself would never write.</summary>
    public static IEnumerable<(string Name, byte[] Bytes)> HostileSaves(int seed, int fuzzed)
    {
        static byte[] Of(params (string Key, long Value)[] values) => System.Text.Encoding.UTF8.GetBytes(
            "{\"version\":1,\"values\":{" + string.Join(",", values.Select(v => $"\"{v.Key}\":{v.Value}")) + "}}");

        yield return ("negative everything", Of(SaveFuzz.GameKeys.Select(k => (k, -7L)).ToArray()));
        yield return ("largest everything", Of(SaveFuzz.GameKeys.Select(k => (k, (long)int.MaxValue)).ToArray()));
        yield return ("smallest everything", Of(SaveFuzz.GameKeys.Select(k => (k, (long)int.MinValue)).ToArray()));
        yield return ("level past the catalogue, negative coins, huge evolution",
            Of(("LevelIndex", 999_999), ("LevelNumber", 0), ("Currency", -500), ("StartEvolution", 1_000_000_000), ("MaxEvolution", int.MaxValue)));
        yield return ("zero evolution cap with a start evolution above it", Of(("MaxEvolution", 0), ("StartEvolution", 400), ("Health", 99), ("Damage", 99)));
        foreach (var c in SaveFuzz.Generate(fuzzed, seed)) yield return ($"fuzz #{c.Number} ({c.Kind})", c.Bytes);
    }

    /// <summary>A fresh save beside each damaged ghost file of the first level (the level a fresh save plays).</summary>
    public static IEnumerable<(string Name, byte[] Save, byte[] Ghost)> HostileGhosts(int seed, int count) =>
        GhostForm.Generate(count * 4, seed).Where(c => c.Kind != "sound").Take(count)
            .Select(c => ($"ghost #{c.Number} ({c.Kind})", "{\"version\":1,\"values\":{}}"u8.ToArray(), c.Bytes));

    /// <summary>Null when the game played through, or what went wrong.</summary>
    /// <param name="cleanUp">Runs on the game's runtime after the run (a test destroys the scene so no handler stays on a class-wide event).</param>
    /// <param name="ghost">A damaged ghost file for the first level: the game must set it aside and play on without a ghost.</param>
    public static string? Play(string name, byte[] save, int frames, string dir, Action<Runtime>? cleanUp = null, byte[]? ghost = null)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, Engine.Storage.PreferenceStore.FileName), save);
        string ghostPath = GhostForm.FilePath(dir);
        if (ghost != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ghostPath)!);
            File.WriteAllBytes(ghostPath, ghost);
        }
        Runtime? runtime = null;
        var errors = new List<string>();
        var output = new StringWriter();
        var savedOut = Console.Out;
        var savedErr = Console.Error;
        int code;
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            code = GameRunner.Run(new RunOptions
            {
                Headless = true, Frames = frames, Autoplay = true, SaveDir = dir,
                AfterStart = r =>
                {
                    // Errors from here on: the damaged save itself was already reported while the game set up.
                    runtime = r;
                    r.Logger.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
                },
            });
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedErr);
            if (runtime != null) cleanUp?.Invoke(runtime);
        }
        if (code != 0) return $"{name}: the game exited with {code}: {Tail(output.ToString())}";
        if (runtime == null) return $"{name}: the game never started";
        if (errors.Count > 0) return $"{name}: {errors.Count} errors logged while playing, first: {errors[0]}";
        string summary = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        using var doc = System.Text.Json.JsonDocument.Parse(summary);
        var root = doc.RootElement;
        if (!root.TryGetProperty("levelIndex", out var index)) return $"{name}: the game never reached the level loop: {summary}";
        if (index.GetInt32() < 1 || root.GetProperty("globalLevelNumber").GetInt32() < 1) return $"{name}: the run ended on level index {index}, global number {root.GetProperty("globalLevelNumber")}";
        if (ghost != null)
        {
            var aside = Directory.GetFiles(Path.GetDirectoryName(ghostPath)!, Path.GetFileName(ghostPath) + ".corrupt-*");
            if (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(ghost)) return $"{name}: the damaged ghost file was not set aside as it was";
        }
        return null;
    }

    private static string Tail(string s) => s.Length > 600 ? s[^600..] : s;
}
