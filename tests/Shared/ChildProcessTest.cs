using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Shardfall.Tests.Shared;

/// <summary>
/// Runs a test's body in a child process of its own: the tests that open a native window, where a crash in
/// native code (the GL driver, the window system) ends the whole process with no exception to catch. In a
/// child it fails that one test, with the signal and the child's last words, and the rest of the run goes on.
/// </summary>
/// <example>
/// <code>
/// [SkippableFact]
/// public void TheWindowDrawsAPicture()
/// {
///     Skip.IfNot(Display.IsAvailable(out var reason), reason);
///     if (ChildProcessTest.Delegate(this)) return;   // the runner's side: the child ran the rest
///     ...                                            // the child's side: the body itself
/// }
/// </code>
/// </example>
public static class ChildProcessTest
{
    /// <summary>Names the one test a child process runs ("Namespace.Class.Method").</summary>
    public const string Variable = "SHARDFALL_TEST_CHILD";

    private const int SkippedExit = 3;
    private const int FailedExit = 1;
    /// <summary>A child that has not ended by then is stuck (a window test takes seconds to a minute).</summary>
    private static readonly TimeSpan StuckAfter = TimeSpan.FromMinutes(10);

    /// <summary>What a child process made of its test.</summary>
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr)
    {
        public bool Passed => ExitCode == 0;
        public bool Skipped => ExitCode == SkippedExit;
        public string Tail => Last(StdErr, 30);
    }

    /// <summary>
    /// In the test runner: runs <paramref name="method"/> of <paramref name="test"/>'s class in a child process,
    /// turns its outcome into this test's (pass, skip with the child's reason, or a failure that says how the
    /// child ended) and returns true, so the caller returns. In that child: returns false, so the body runs.
    /// </summary>
    public static bool Delegate(object test, [CallerMemberName] string method = "")
    {
        string name = $"{test.GetType().FullName}.{method}";
        if (Environment.GetEnvironmentVariable(Variable) == name) return false;
        Outcome outcome;
        using (var display = DisplayLock.Take()) outcome = Run(test.GetType(), method, display.Environment);
        if (outcome.Skipped) throw new SkipException(outcome.StdErr.Trim());
        if (!outcome.Passed) throw new Xunit.Sdk.XunitException(Describe(name, outcome));
        return true;
    }

    /// <summary>
    /// Runs the public method <paramref name="method"/> of <paramref name="type"/> (made with its empty constructor)
    /// in a child process, with <paramref name="environment"/> set in it.
    /// </summary>
    public static Outcome Run(Type type, string method, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(type.Assembly.Location);
        psi.ArgumentList.Add(type.FullName!);
        psi.ArgumentList.Add(method);
        psi.Environment[Variable] = $"{type.FullName}.{method}";
        if (environment != null)
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        using var child = Process.Start(psi)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(StuckAfter))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return new Outcome(-1, stdout.Result, stderr.Result + $"\n(the child had not ended after {StuckAfter.TotalMinutes} minutes and was stopped)");
        }
        return new Outcome(child.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How the child ended, for a person: a failed assertion, or the signal that killed it.</summary>
    public static string Describe(string name, Outcome outcome) => outcome.ExitCode switch
    {
        FailedExit => $"{name} failed in its child process:\n{outcome.Tail}",
        -1 => $"{name} hung in its child process:\n{outcome.Tail}",
        > 128 and < 160 => $"{name}: its child process was killed by {Signal(outcome.ExitCode - 128)} (exit {outcome.ExitCode}), a crash in native code; its last output:\n{outcome.Tail}",
        _ => $"{name}: its child process ended with exit code {outcome.ExitCode}; its last output:\n{outcome.Tail}",
    };

    private static string Signal(int n) => n switch
    {
        4 => "SIGILL", 6 => "SIGABRT", 7 => "SIGBUS", 8 => "SIGFPE", 9 => "SIGKILL", 11 => "SIGSEGV", 15 => "SIGTERM",
        _ => $"signal {n}",
    };

    private static string Last(string text, int lines)
    {
        var all = text.TrimEnd().Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }

    /// <summary>The child's side: runs one test method and reports through its exit code.</summary>
    internal static int RunInThisProcess(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: <test assembly> <test class> <method> (runs one test in this process)");
            return 2;
        }
        var type = Assembly.GetExecutingAssembly().GetType(args[0]);
        var method = type?.GetMethod(args[1], BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (type == null || method == null)
        {
            Console.Error.WriteLine($"no test {args[0]}.{args[1]}()");
            return 2;
        }
        object? instance = null;
        try
        {
            instance = Activator.CreateInstance(type);
            method.Invoke(instance, null);
            return 0;
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            if (cause is SkipException)
            {
                Console.Error.WriteLine(cause.Message);
                return SkippedExit;
            }
            Console.Error.WriteLine(cause.ToString());
            return FailedExit;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }
}

/// <summary>
/// The test assembly's entry point, used only when a test runs in a child process of its own (the test runner
/// loads the assembly and never calls it).
/// </summary>
internal static class TestAssemblyProgram
{
    public static int Main(string[] args) => ChildProcessTest.RunInThisProcess(args);
}
