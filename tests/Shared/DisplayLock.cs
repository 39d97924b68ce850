using System.Diagnostics;

namespace Shardfall.Tests.Shared;

/// <summary>
/// One window at a time on a display, across every test process of a run (`dotnet test` runs the test projects
/// side by side): windows sharing a display take the focus from each other, and a game that loses the focus
/// pauses, so a window test beside another would stand still and miss its frames. Held by the test runner's side
/// of a window test (<c>ChildProcessTest.Delegate</c>) and around a game started in its window.
/// The test display (DISPLAY) is held through an exclusive lock on a file named after it, released when its holder
/// ends however it ends. While another window holds it, a window test may take this test process's own X server
/// instead (Xvfb, started on first need and stopped with the process), so the window tests of different test
/// projects and two of one project run at once, each alone on its display. A child process is pointed at the
/// display it got through <see cref="Held.Apply"/> or <see cref="Held.Environment"/>.
/// </summary>
public static class DisplayLock
{
    /// <summary>Longer than any wait for the window tests before this one (each is seconds to a minute).</summary>
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(20);

    private static readonly object s_gate = new();
    private static PrivateServer? s_server;
    private static bool s_serverFailed;
    private static bool s_serverHeld;

    /// <summary>
    /// Waits for a display and holds it until disposed; nothing to hold with no display. A window opened in this
    /// process itself (not in a child) reads DISPLAY as the process started: pass <paramref name="ownServer"/> false.
    /// </summary>
    public static Held Take(bool ownServer = true)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new Held(null, null);
        string name = "shardfall-window-" + string.Concat(display.Select(c => char.IsLetterOrDigit(c) ? c : '_')) + ".lock";
        string path = Path.Combine(Path.GetTempPath(), name);
        var until = DateTime.UtcNow + GiveUpAfter;
        while (true)
        {
            try
            {
                var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return new Held(display, file.Dispose);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                if (ownServer && TakeOwnServer() is { } own) return own;
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>This process's own X server when no window of this process is on it (started the first time).</summary>
    private static Held? TakeOwnServer()
    {
        lock (s_gate)
        {
            if (s_serverHeld || s_serverFailed) return null;
            s_server ??= PrivateServer.Start();
            if (s_server == null)
            {
                s_serverFailed = true;
                return null;
            }
            s_serverHeld = true;
            return new Held(s_server.Display, () =>
            {
                lock (s_gate) s_serverHeld = false;
            });
        }
    }

    /// <summary>A display held until disposed.</summary>
    public sealed class Held : IDisposable
    {
        private Action? _release;

        internal Held(string? display, Action? release)
        {
            Display = display;
            _release = release;
        }

        /// <summary>The display held (DISPLAY's value for a window), or null when there is none.</summary>
        public string? Display { get; }

        /// <summary>DISPLAY for a child process that opens its window on the held display (null with none).</summary>
        public IReadOnlyDictionary<string, string>? Environment =>
            Display == null ? null : new Dictionary<string, string> { ["DISPLAY"] = Display };

        /// <summary>Points a child process at the held display.</summary>
        public void Apply(ProcessStartInfo start)
        {
            if (Display != null) start.Environment["DISPLAY"] = Display;
        }

        public void Dispose()
        {
            Interlocked.Exchange(ref _release, null)?.Invoke();
        }
    }

    /// <summary>
    /// An Xvfb of this test process, the size of the test display. It runs under a shell that stops it as soon as
    /// its standard input closes, which happens when this process ends however it ends, so no server outlives the run.
    /// </summary>
    private sealed class PrivateServer
    {
        private readonly Process _shell;

        private PrivateServer(Process shell, string display)
        {
            _shell = shell;
            Display = display;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        }

        public string Display { get; }

        /// <summary>The server, ready for windows; null when Xvfb is not installed or does not start.</summary>
        public static PrivateServer? Start()
        {
            if (!OperatingSystem.IsLinux() || !OnPath("Xvfb")) return null;
            // The server picks a display number no other server holds and writes it once it is ready for clients.
            var psi = new ProcessStartInfo("sh")
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("Xvfb -displayfd 1 -screen 0 1280x1024x24 -noreset -nolisten tcp 2>/dev/null & x=$!; read -r _; kill $x; wait $x");
            Process shell;
            try
            {
                shell = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            shell.ErrorDataReceived += (_, _) => { };
            shell.BeginErrorReadLine();
            var line = shell.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out int number) && File.Exists($"/tmp/.X11-unix/X{number}"))
                return new PrivateServer(shell, $":{number}");
            shell.StandardInput.Close();
            if (!shell.WaitForExit(5000)) shell.Kill(entireProcessTree: true);
            shell.Dispose();
            return null;
        }

        private void Stop()
        {
            try
            {
                _shell.StandardInput.Close();
                _shell.WaitForExit(5000);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
            }
        }

        private static bool OnPath(string program) =>
            (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
    }
}
