using System.Diagnostics;
using System.Text.Json;
using Shardfall.Tests.Shared;

namespace Shardfall.Game.Tests.App;

/// <summary>Runs the game's executable as a separate process and reads its summary line.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public JsonElement Summary
        {
            get
            {
                var line = StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault()
                           ?? throw new Xunit.Sdk.XunitException($"no summary line; stderr: {StdErr}");
                return JsonDocument.Parse(line).RootElement.Clone();
            }
        }
    }

    /// <summary>
    /// A game still running by then is hung, not slow: a window run of a whole level takes about a minute when the
    /// machine is busy (the picture is drawn in software under the test display), several windows at once longer.
    /// </summary>
    private static readonly TimeSpan HungAfter = TimeSpan.FromMinutes(5);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Shardfall.dll");

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>Runs with environment changes (a null value removes the variable).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var display = OpensAWindow(args) ? DisplayLock.Take() : null;
        if (env?.ContainsKey("DISPLAY") != true) display?.Apply(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HungAfter))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A game started in the background; <see cref="Wait"/> collects what it printed.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> _stdout, _stderr;
        private readonly IDisposable? _display;

        internal Running(Process process, IDisposable? display)
        {
            Process = process;
            _display = display;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Sends a signal (SIGTERM 15, SIGINT 2) as a terminal or a session manager would.</summary>
        public void Signal(int signal)
        {
            if (Kill(Process.Id, signal) != 0) throw new InvalidOperationException($"kill {signal} failed");
        }

        public Result Wait()
        {
            if (!Process.WaitForExit(HungAfter))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not exit");
            }
            _display?.Dispose();
            return new Result(Process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
            _display?.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);
    }

    /// <summary>Starts the game without waiting for it.</summary>
    public static Running Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var display = OpensAWindow(args) ? DisplayLock.Take() : null;
        display?.Apply(psi);
        return new Running(Process.Start(psi)!, display);
    }

    /// <summary>A run that opens the game's window (it holds the display while it runs: see <see cref="DisplayLock"/>).</summary>
    private static bool OpensAWindow(string[] args) =>
        !args.Any(a => a is "--headless" or "--check-content" or "--version" or "--help");

    /// <summary>Waits (a bounded time, so a broken game fails the test instead of hanging it) until <paramref name="ready"/> holds.</summary>
    public static void WaitUntil(Func<bool> ready, Running game, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!ready())
        {
            if (game.Process.HasExited) throw new Xunit.Sdk.XunitException($"the game exited ({game.Process.ExitCode}) before {what}: {game.Wait().StdErr}");
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) throw new TimeoutException($"waited in vain for {what}");
            Thread.Sleep(20);
        }
    }

    public static string TempDir() => Support.TempFolder.New();
}
