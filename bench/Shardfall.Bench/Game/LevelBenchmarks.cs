using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Shardfall.App;

namespace Shardfall.Bench.Game;

/// <summary>
/// The whole game headless: the bot plays the heaviest level of the shipped catalogue once, from the boot's
/// loading screen to the level's end, in a fresh host and save each time (what <c>--bench --headless</c> plays,
/// here warmed up). The budget: the level runs at least 200 × faster than real time; divide the level's
/// simulated seconds (printed once at set-up) by the mean.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private string _saveDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _saveDir = Path.Combine(Path.GetTempPath(), $"shardfall-levelbench-{Environment.ProcessId}");
        Console.WriteLine($"// level simulated seconds: {WholeLevelHeadless():F3}");
    }

    [Benchmark(Description = "heaviest level, boot to level end, headless")]
    public double WholeLevelHeadless()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
        return BenchRunner.PlayHeaviestLevelHeadless(_saveDir);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }
}

/// <summary>
/// Start-up: a new game process, headless, until its first frame is done and it exits (<c>--headless --frames
/// 1</c>): runtime start, content reading and assembly, the boot scene and its first frame. The budget is 1 s to
/// the first frame; the process exit is included here, so this figure is an upper bound of it.
/// </summary>
public class StartupBenchmarks
{
    private string _app = "";
    private string _saveDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _app = Path.Combine(AppContext.BaseDirectory, "Shardfall.dll");
        if (!File.Exists(_app)) throw new FileNotFoundException("the game's assembly is not beside the benchmarks", _app);
        _saveDir = Path.Combine(Path.GetTempPath(), $"shardfall-startbench-{Environment.ProcessId}");
    }

    [Benchmark(Description = "process start to first frame and exit, headless")]
    public int ProcessToFirstFrame()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { _app, "--headless", "--frames", "1", "--save-dir", _saveDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }
}
