/*
 * Starts the game under dotnet, waits for it to exit and hands back its exit code and output. Run
 * starts reading both streams before it waits, and Result.Summary parses the last line of standard
 * output as JSON when asked. A run that takes longer than two minutes is killed and reported as a
 * timeout.
 */
using System.Diagnostics;
using System.Text.Json;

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
                // Only the last non-blank line counts, so the game may log freely before it. With
                // no output at all the test fails and shows stderr.
                var line = StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault()
                           ?? throw new Xunit.Sdk.XunitException($"no summary line; stderr: {StdErr}");
                // Clone gives an element that does not depend on the JsonDocument it was parsed
                // from.
                return JsonDocument.Parse(line).RootElement.Clone();
            }
        }
    }

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Shardfall.dll");

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>Runs with environment changes (a null value removes the variable).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        // Redirecting the streams and changing the environment both require UseShellExecute to be
        // off.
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
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills a pipe nobody reads would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A fresh folder per call, so tests running side by side do not share files. Removing it is
    /// left to the caller.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "shardfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
