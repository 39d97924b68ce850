using System.Diagnostics;
using Shardfall.Engine.Hosting;
using Shardfall.Tests.Shared;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>
/// An X server started without -noreset resets when its last client leaves, and refuses connections while it
/// does: the display probe must not be that last client before the window connects. On a private server
/// without -noreset, a root window property set by a passing client survives only while the probe holds on.
/// </summary>
public class DisplayProbeTests
{
    public sealed class Bodies
    {
        public void ThePropertyOutlivesAPassingClient()
        {
            Assert.True(Display.IsAvailable(out var reason), reason);
            // A client that comes and goes; were it the last, the server would reset and forget the property.
            Assert.Equal(0, Run("xprop", "-root", "-f", "SHARDFALL_PROBE", "8s", "-set", "SHARDFALL_PROBE", "kept").ExitCode);
            var read = Run("xprop", "-root", "SHARDFALL_PROBE");
            Assert.Contains("\"kept\"", read.Output);
        }
    }

    private static (int ExitCode, string Output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    private static bool Installed(string file) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, file)));

    [SkippableFact]
    public void TheProbeHoldsItsConnectionSoTheServerDoesNotResetBeforeTheWindowOpens()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Installed("Xvfb") && Installed("xprop"), "needs Xvfb and xprop");
        // The server picks a display number no other server holds and says which once it is ready: stale lock
        // files of servers killed long ago do not matter.
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "320x240x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        using var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            var line = server.StandardOutput.ReadLineAsync();
            int number = -1;
            bool ready = line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out number);
            Skip.IfNot(ready, "the private X server did not start");
            string socket = $"/tmp/.X11-unix/X{number}";
            Skip.IfNot(File.Exists(socket), $"the private X server :{number} did not start");
            var outcome = ChildProcessTest.Run(typeof(Bodies), nameof(Bodies.ThePropertyOutlivesAPassingClient),
                new Dictionary<string, string> { ["DISPLAY"] = $":{number}" });
            Assert.True(outcome.Passed, ChildProcessTest.Describe("the probe", outcome));
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}
