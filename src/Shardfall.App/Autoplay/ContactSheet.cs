using System.Diagnostics;
using System.Globalization;
using Shardfall.Engine.Storage;

namespace Shardfall.App.Autoplay;

/// <summary>
/// The level table's pictures: each level played by the careful bot in a real window and photographed half way
/// down its course. Every picture is its own game process (a window per process, a fresh save each), a few at a
/// time, in a small window so the pictures stay small in the repository.
/// </summary>
public static class ContactSheet
{
    public const int Width = 270, Height = 480;
    /// <summary>Frames to play when the headless run never reached the middle of the course.</summary>
    public const int FallbackFrames = 900;
    private const int Parallel = 4;
    private static readonly TimeSpan MaxPerPicture = TimeSpan.FromMinutes(4);

    /// <summary>A window can be opened: there is a display to open it on.</summary>
    public static bool CanPhotograph => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.png");

    /// <summary>Takes the picture of each (level, frame) into <paramref name="folder"/>; a picture that fails is reported and left as it was.</summary>
    public static void Photograph(IReadOnlyList<(int Level, long Frame)> shots, string folder, string contentDir, ulong seed)
    {
        Directory.CreateDirectory(folder);
        using var gate = new SemaphoreSlim(Parallel);
        var tasks = shots.Select(shot => Task.Run(() =>
        {
            gate.Wait();
            try { Take(shot.Level, shot.Frame > 0 ? shot.Frame : FallbackFrames, Path.Combine(folder, FileName(shot.Level)), contentDir, seed); }
            finally { gate.Release(); }
        })).ToArray();
        Task.WaitAll(tasks);
    }

    private static void Take(int level, long frames, string path, string contentDir, ulong seed)
    {
        string save = Path.Combine(Path.GetTempPath(), "shardfall-sheet-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(save);
            var settings = new PlayerSettings { Muted = true, Vsync = false, Window = new WindowPlace(0, 0, Width, Height) };
            settings.Save(save);
            string shot = path + ".new.png";
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[]
                     {
                         typeof(ContactSheet).Assembly.Location, "--level", level.ToString(CultureInfo.InvariantCulture), "--autoplay",
                         "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--save-dir", save,
                         "--content", contentDir, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     })
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(MaxPerPicture))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"level report: the picture of level {level} took too long; the old one stays");
                return;
            }
            if (process.ExitCode != 0 || !File.Exists(shot))
            {
                Console.Error.WriteLine($"level report: the picture of level {level} failed (exit {process.ExitCode}): {stderr.Result.Trim()}");
                return;
            }
            File.Move(shot, path, overwrite: true);
        }
        finally
        {
            try { Directory.Delete(save, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
