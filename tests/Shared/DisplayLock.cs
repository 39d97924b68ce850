namespace Shardfall.Tests.Shared;

/// <summary>
/// One window at a time on the test display, across every test process of a run (`dotnet test` runs the test
/// projects side by side): windows sharing a display take the focus from each other, and a game that loses the
/// focus pauses, so a window test beside another would stand still and miss its frames. Held by the test runner's
/// side of a window test (<c>ChildProcessTest.Delegate</c>) and around a game started in its window.
/// The lock is an exclusive lock on a file named after the display, released when its holder ends however it ends.
/// </summary>
public static class DisplayLock
{
    /// <summary>Longer than any wait for the window tests before this one (each is seconds to a minute).</summary>
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(20);

    /// <summary>Waits for the display and holds it until disposed; nothing to hold with no display.</summary>
    public static IDisposable Take()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new Held(null);
        string name = "shardfall-window-" + string.Concat(display.Select(c => char.IsLetterOrDigit(c) ? c : '_')) + ".lock";
        string path = Path.Combine(Path.GetTempPath(), name);
        var until = DateTime.UtcNow + GiveUpAfter;
        while (true)
        {
            try
            {
                return new Held(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(100);
            }
        }
    }

    private sealed class Held(FileStream? file) : IDisposable
    {
        public void Dispose() => file?.Dispose();
    }
}
