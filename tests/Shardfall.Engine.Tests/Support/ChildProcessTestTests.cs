using System.Runtime.InteropServices;
using Shardfall.Tests.Shared;

namespace Shardfall.Engine.Tests.Core;

/// <summary>
/// A test run in a child process reports its end the way the run needs it: a pass, a skip with its reason, a
/// failed assertion with its message, and a native crash as a failure of that one test that names the signal.
/// </summary>
public class ChildProcessTestTests
{
    /// <summary>Bodies for the child (not tests themselves: no attribute, so the runner never calls them here).</summary>
    public sealed class Bodies
    {
        [DllImport("libc", EntryPoint = "memset")]
        private static extern nint Memset(nint to, int value, nint count);

        public void Passes() => Assert.Equal(4, 2 + 2);
        public void FailsAnAssertion() => Assert.Equal("drawn", "blank");
        public void SkipsForWantOfADisplay() => Skip.If(true, "no display here");
        // What a driver fault in the window system looks like from outside: the process dies by a signal.
        public void CrashesInNativeCode() => Memset(0, 0, 64);
    }

    public static TheoryData<string, int, string> Endings => new()
    {
        { nameof(Bodies.Passes), 0, "" },
        { nameof(Bodies.FailsAnAssertion), 1, "failed in its child process" },
        { nameof(Bodies.CrashesInNativeCode), 139, "killed by SIGSEGV (exit 139), a crash in native code" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AChildReportsHowItsTestEnded(string body, int exitCode, string described)
    {
        var outcome = ChildProcessTest.Run(typeof(Bodies), body);
        Assert.True(exitCode == outcome.ExitCode, $"exit {outcome.ExitCode}: {outcome.StdErr}");
        if (exitCode == 0) return;
        string text = ChildProcessTest.Describe("Bodies." + body, outcome);
        Assert.Contains(described, text);
        if (exitCode == 1) Assert.Contains("blank", text); // the assertion's own words come along
    }

    [Fact]
    public void ASkipInTheChildIsASkipWithItsReason()
    {
        var outcome = ChildProcessTest.Run(typeof(Bodies), nameof(Bodies.SkipsForWantOfADisplay));
        Assert.True(outcome.Skipped, $"exit {outcome.ExitCode}: {outcome.StdErr}");
        Assert.Contains("no display here", outcome.StdErr);
    }
}
