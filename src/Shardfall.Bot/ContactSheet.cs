using System.Diagnostics;
using System.Globalization;
using Shardfall.Engine.Storage;

namespace Shardfall.Bot;

/// <summary>
/// The level table's pictures: each level played by the careful bot in a real window and photographed half way
/// down its course. Every picture is its own game process (a window per process, a fresh save each), in a small
/// window so the pictures stay small in the repository. Windows sharing one display take the focus from each
/// other, and an unfocused game pauses: with xvfb-run at hand each game gets a display of its own and a few run
/// at once, otherwise they take turns on the display there is.
/// </summary>
public static class ContactSheet
{
    public const int Width = 270, Height = 480;
    /// <summary>Frames to play when the headless run never reached the middle of the course.</summary>
    public const int FallbackFrames = 900;
    /// <summary>The headless runs' frame time: a frame count of theirs over this is game seconds.</summary>
    private const double HeadlessFrameSeconds = 1.0 / 60.0;
    private const int ParallelOwnDisplays = 4;
    private static readonly TimeSpan MaxPerPicture = TimeSpan.FromMinutes(4);

    /// <summary>A window can be opened: there is a display to open it on, or xvfb-run to make one.</summary>
    public static bool CanPhotograph => XvfbRun != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.png");

    /// <summary>Takes the picture of each (level, frame) into <paramref name="folder"/>; a picture that fails is reported and left as it was.</summary>
    public static void Photograph(IReadOnlyList<(int Level, long Frame)> shots, string folder, string contentDir, ulong seed)
    {
        Directory.CreateDirectory(folder);
        using var gate = new SemaphoreSlim(XvfbRun != null ? ParallelOwnDisplays : 1);
        var tasks = shots.Select(shot => Task.Run(() =>
        {
            gate.Wait();
            try
            {
                // One more try for a picture whose game could not start (two displays claimed at once).
                for (int attempt = 0; attempt < 2; attempt++)
                    if (Take(shot.Level, shot.Frame > 0 ? shot.Frame : FallbackFrames, Path.Combine(folder, FileName(shot.Level)), contentDir, seed)) break;
            }
            finally { gate.Release(); }
        })).ToArray();
        Task.WaitAll(tasks);
    }

    private static readonly object s_startLock = new();

    /// <summary>The game that runs the report (the App's executable): each picture is one more run of it.</summary>
    private static string GameAssembly => System.Reflection.Assembly.GetEntryAssembly()?.Location
        ?? throw new InvalidOperationException("the contact sheet is taken by the game's own executable (--level-report)");

    private static bool Take(int level, long frames, string path, string contentDir, ulong seed)
    {
        string save = Path.Combine(Path.GetTempPath(), "shardfall-sheet-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(save);
            var settings = new PlayerSettings { Muted = true, Vsync = false, Window = new WindowPlace(0, 0, Width, Height) };
            settings.Save(save);
            string shot = path + ".new.png";
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var start = new ProcessStartInfo(XvfbRun ?? dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (XvfbRun != null)
                foreach (var arg in new[] { "-a", "-s", "-screen 0 640x1024x24 -noreset", dotnet }) start.ArgumentList.Add(arg);
            foreach (var arg in new[]
                     {
                         GameAssembly, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay",
                         // The window's frames follow the clock, not the headless run's fixed step, so the
                         // moment is given as time: the same game seconds into the run.
                         "--seconds", (frames * HeadlessFrameSeconds).ToString("0.00", CultureInfo.InvariantCulture), "--screenshot", shot, "--save-dir", save,
                         "--content", contentDir, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     })
                start.ArgumentList.Add(arg);
            Process process;
            lock (s_startLock)
            {
                // xvfb-run looks for a free display number when it starts: give each one time to claim its own.
                process = Process.Start(start)!;
#pragma warning disable RS0030 // xvfb-run picks its display number as it starts: the next one waits until this one holds its own
                if (XvfbRun != null) Thread.Sleep(1500);
#pragma warning restore RS0030
            }
            using var _ = process;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(MaxPerPicture))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"level report: the picture of level {level} took too long; the old one stays");
                return false;
            }
            if (process.ExitCode != 0 || !File.Exists(shot))
            {
                Console.Error.WriteLine($"level report: the picture of level {level} failed (exit {process.ExitCode}): {LastLine(stderr.Result)}");
                return false;
            }
            File.Move(shot, path, overwrite: true);
            return true;
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string LastLine(string text)
    {
        var lines = text.Trim().Split('\n');
        return lines.Length == 0 ? "" : lines[^1].Trim();
    }
}
