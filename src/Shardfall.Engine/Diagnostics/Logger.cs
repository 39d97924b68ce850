namespace Shardfall.Engine.Diagnostics;

/// <summary>
/// Info, warning and error lines stamped with the frame number. Lines go to a writer (standard error by
/// default, so the App's summary on standard output stays one clean line) and the last few hundred are
/// kept for tests and crash reports.
/// </summary>
public sealed class Logger
{
    private const int KeptLines = 512;
    private readonly Queue<string> _recent = new();
    private readonly Func<long> _frame;

    /// <summary>
    /// A log whose lines carry the frame number <paramref name="frame"/> gives (0 when null), written to <paramref
    /// name="sink"/> (standard error when null).
    /// </summary>
    public Logger(Func<long>? frame = null, TextWriter? sink = null)
    {
        _frame = frame ?? (() => 0);
        Sink = sink ?? Console.Error;
    }

    /// <summary>Where lines are written; null keeps them in memory only.</summary>
    public TextWriter? Sink { get; set; }
    /// <summary>Lines below this level are counted and raised but neither kept nor written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Error lines so far, written or not (a test asserts it stays 0).</summary>
    public int ErrorCount { get; private set; }
    /// <summary>Warning lines so far, written or not.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Raised for every line (level, text without the stamp).</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>The last 512 lines written, oldest first, each with its frame stamp.</summary>
    public IReadOnlyCollection<string> Recent => _recent;

    /// <summary>Writes an info line: something worth knowing happened.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>Writes a warning line: something was off and was worked around.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);
    /// <summary>Writes an error line: something failed.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes an error line for <paramref name="e"/>: <paramref name="context"/> (where it was caught), the exception's
    /// type, message and stack.
    /// </summary>
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context} {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>
    /// Writes a line at <paramref name="level"/>, stamped with the frame; a sink that fails to take it (a closed pipe)
    /// is ignored.
    /// </summary>
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        LineWritten?.Invoke(level, message);
        if (level < MinimumLevel) return;
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        string line = $"[frame {_frame()}] {tag}: {message}";
        lock (_recent)
        {
            if (_recent.Count == KeptLines) _recent.Dequeue();
            _recent.Enqueue(line);
        }
        try { Sink?.WriteLine(line); } catch (IOException) { /* a closed pipe must not stop the game */ }
    }

    /// <summary>True when a kept line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (_recent)
            foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }
}
